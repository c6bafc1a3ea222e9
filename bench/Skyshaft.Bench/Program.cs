using BenchmarkDotNet.Running;

namespace Skyshaft.Bench;

/// <summary>
/// Runs the benchmarks named on the command line, e.g.
/// <c>dotnet run -c Release --project bench/Skyshaft.Bench -- --filter '*' --job short</c>.
/// </summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
