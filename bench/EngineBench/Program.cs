using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Threefold.Engine;

namespace EngineBench;

/// <summary>
/// BenchmarkDotNet suites of the engine core without a window
/// (dotnet run -c Release --project bench/EngineBench).
/// </summary>
public static class Program
{
    private static readonly string[] Everything = { "--filter", "*" };

    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(
        args.Length == 0 ? Everything : args,
        DefaultConfig.Instance.AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance)).AddDiagnoser(MemoryDiagnoser.Default).WithOptions(ConfigOptions.JoinSummary));
}

/// <summary>One headless frame (step and draw list) of 300 sprites with colliders, at rest or with a tenth of them moving.</summary>
[MemoryDiagnoser]
public class SpriteFrameBenchmarks
{
    private HeadlessHost host = null!;
    private readonly List<SceneObject> movers = new();
    private int frame;

    [Params(false, true)]
    public bool Moving { get; set; }

    [GlobalSetup]
    public void Build()
    {
        EngineLog.EchoToStandardError = false;
        var scene = new Scene("Bench");
        scene.CreateObject("Camera").AddComponent<Camera>();
        var sprite = Resources.Load<Sprite>("Sprites/temp/tiles/tile01/1");
        for (var i = 0; i < 300; i++)
        {
            var obj = scene.CreateObject("S" + i);
            obj.Transform.Position = new Vector3((i % 20 * 0.5f) - 5f, (i / 20 * 0.5f) - 4f, 0);
            var order = i;
            obj.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = sprite;
                r.Order = order;
            });
            obj.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.9f, 0.9f));
            if (i % 10 == 0)
            {
                movers.Add(obj);
            }
        }
        host = new HeadlessHost(scene);
        host.Step(30);
    }

    [Benchmark]
    public int Frame()
    {
        if (Moving)
        {
            frame++;
            foreach (var mover in movers)
            {
                mover.Transform.LocalPosition += new Vector3(MathF.Sin(frame * 0.1f) * 0.05f, 0, 0);
            }
        }
        host.Step();
        host.Render();
        return host.Frame.Count;
    }
}

/// <summary>A physics step with one collider moving, so the step cannot skip a world at rest; the grid keeps it near linear.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private Scene scene = null!;
    private SceneObject mover = null!;
    private int step;

    [Params(1000, 10000)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Build()
    {
        scene = new Scene("Physics");
        var side = (int)MathF.Ceiling(MathF.Sqrt(Colliders));
        for (var i = 0; i < Colliders; i++)
        {
            // A sparse field with some overlaps, as a board has.
            var obj = scene.CreateObject("C" + i);
            obj.Transform.Position = new Vector3(i % side * 0.7f, i / side * 0.7f, 0);
            obj.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.9f, 0.9f));
        }
        scene.Step(1f / 60f);
        mover = scene.Roots[0];
    }

    [Benchmark]
    public void Step()
    {
        mover.Transform.LocalPosition += new Vector3(step++ % 2 == 0 ? 0.01f : -0.01f, 0, 0);
        scene.Step(1f / 60f);
    }
}
