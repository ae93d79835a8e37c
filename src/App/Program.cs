/*
 * Hands the arguments to FletchCommandLine.Run and returns its exit code.
 */
using Fletch.Cli;

namespace Fletch;

internal static class Program
{
    private static int Main(string[] args) => FletchCommandLine.Run(args, AppEnvironment.ForProcess());
}
