using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace Skyshaft.Bench;

/// <summary>
/// Runs the benchmarks named on the command line, e.g.
/// <c>dotnet run -c Release --project bench/Skyshaft.Bench -- --filter '*' --job short</c>.
/// Every job's process compiles as the skyshaft program does (its project's tiering settings), so
/// what is measured is the code the game runs.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        var config = DefaultConfig.Instance.AddJob(Job.Default
            .WithEnvironmentVariables(
                new EnvironmentVariable("DOTNET_TieredPGO", "0"),
                new EnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0"))
            .AsDefault());
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, config);
    }
}
