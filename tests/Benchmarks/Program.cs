/*
 * Passes the arguments to BenchmarkDotNet's switcher for this assembly; a null result becomes exit
 * code 1.
 */
namespace Fletch.Benchmarks;

internal static class Program
{
    private static int Main(string[] args) => BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args) is null ? 1 : 0;
}
