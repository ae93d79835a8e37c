using System.CommandLine;
using System.CommandLine.Invocation;

namespace Fletch.Cli;

/// <summary>`fletch --version`: the version, the commit it was built from and the runtime it runs on.</summary>
internal sealed class PrintVersionAction : SynchronousCommandLineAction
{
    public override int Invoke(ParseResult parseResult)
    {
        parseResult.InvocationConfiguration.Output.WriteLine(AppVersion.Describe());
        return ExitCodes.Success;
    }
}
