using BenchmarkDotNet.Attributes;
using Threefold;
using Threefold.Engine;

namespace GameBench;

/// <summary>Starting the largest level, and its frames while every tile of the first layers glides in.</summary>
[MemoryDiagnoser]
public class LevelBenchmarks
{
    private const int FlyingFrames = 15;
    private HeadlessHost host = null!;

    [IterationSetup(Target = nameof(LevelStart))]
    public void NewBoard() => host = Levels.NewGame(1).Host;

    /// <summary>Load, lay out, deal and the first frame.</summary>
    [Benchmark]
    public void LevelStart()
    {
        BoardManager.instance.StartNewGame(Levels.Largest);
        host.Step();
        host.Render();
    }

    [IterationSetup(Target = nameof(FramesWithTilesFlying))]
    public void StartedBoard()
    {
        host = Levels.NewGame(1).Host;
        BoardManager.instance.StartNewGame(Levels.Largest);
        host.Step(3);
    }

    /// <summary>One frame (step and draw list) during the layer animation.</summary>
    [Benchmark(OperationsPerInvoke = FlyingFrames)]
    public void FramesWithTilesFlying()
    {
        for (var i = 0; i < FlyingFrames; i++)
        {
            host.Step();
            host.Render();
        }
    }
}
