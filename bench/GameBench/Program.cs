using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace GameBench;

/// <summary>
/// BenchmarkDotNet suites of the game without a window: level start, frames with tiles flying,
/// a bot's playthrough, and one frame of every screen with its allocations
/// (dotnet run -c Release --project bench/GameBench; "-- --filter *Screen*" runs one suite).
/// </summary>
public static class Program
{
    private static readonly string[] Everything = { "--filter", "*" };

    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length == 0 ? Everything : args, Config());

    /// <summary>Short runs in this process (the machine is shared), with the bytes each operation allocates.</summary>
    public static IConfig Config() => DefaultConfig.Instance
        .AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance))
        .AddDiagnoser(MemoryDiagnoser.Default)
        .WithOptions(ConfigOptions.JoinSummary);
}
