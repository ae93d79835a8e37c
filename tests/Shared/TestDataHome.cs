using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Fletch.Testing;

/// <summary>
/// Keeps test runs out of the user's data folder: a runtime made without a data folder of its own uses
/// $XDG_DATA_HOME/fletch, so each test process points XDG_DATA_HOME at a temporary folder of its own, deleted when
/// the process ends.
/// </summary>
internal static class TestDataHome
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255:The 'ModuleInitializer' attribute should not be used in libraries", Justification = "A test assembly: it must run before any test makes a runtime.")]
    internal static void Initialize()
    {
        var folder = new TempFolder("test-home");
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", folder.Path);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => folder.Dispose();
    }
}
