using System.Reflection;
using System.Runtime.InteropServices;

namespace Fletch.Cli;

/// <summary>
/// The game's version as the build stamped it: the project's version number and, when built from a git clone, the
/// commit (the SDK appends it to the informational version as "+sha").
/// </summary>
internal static class AppVersion
{
    private static readonly string s_informational =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The version number alone ("1.1.0").</summary>
    public static string Number => Split(s_informational).Number;

    /// <summary>The commit the build was made from, shortened; null when the build had no git clone.</summary>
    public static string? Commit => Split(s_informational).Commit;

    /// <summary>What `fletch --version` prints: "fletch 1.1.0 (commit 5b1516b), .NET 10.0.12 on linux-x64".</summary>
    public static string Describe() => Describe(s_informational, RuntimeInformation.FrameworkDescription, RuntimeInformation.RuntimeIdentifier);

    public static string Describe(string informationalVersion, string framework, string runtimeIdentifier)
    {
        var (number, commit) = Split(informationalVersion);
        var build = commit is null ? number : $"{number} (commit {commit})";
        return $"fletch {build}, {framework} on {runtimeIdentifier}";
    }

    private static (string Number, string? Commit) Split(string informationalVersion)
    {
        var plus = informationalVersion.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0)
        {
            return (informationalVersion, null);
        }

        var commit = informationalVersion[(plus + 1)..];
        return (informationalVersion[..plus], commit.Length > 7 ? commit[..7] : commit);
    }
}
