using System.Diagnostics;
using System.Numerics;
using Threefold.Engine;

namespace EngineBench;

/// <summary>
/// Plain timings of the engine core (run in Release: dotnet run -c Release --project bench/EngineBench).
/// </summary>
public static class Program
{
    public static void Main()
    {
        EngineLog.EchoToStandardError = false;
        RestingSprites();
        MovingSprites();
        PhysicsScaling();
    }

    private static void RestingSprites()
    {
        var scene = new Scene("Bench");
        scene.CreateObject("Camera").AddComponent<Camera>();
        var sprite = Resources.Load<Sprite>("Sprites/temp/tiles/tile01/1");
        for (var i = 0; i < 300; i++)
        {
            var obj = scene.CreateObject("S" + i);
            obj.Transform.Position = new Vector3(i % 20 * 0.5f - 5f, i / 20 * 0.5f - 4f, 0);
            obj.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = sprite;
                r.Order = i;
            });
            obj.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.9f, 0.9f));
        }
        var host = new HeadlessHost(scene);
        host.Step(30);
        var samples = new List<double>();
        for (var i = 0; i < 200; i++)
        {
            var watch = Stopwatch.StartNew();
            host.Step();
            host.Render();
            watch.Stop();
            samples.Add(watch.Elapsed.TotalMilliseconds * 1000);
        }
        Console.WriteLine($"Engine: one headless frame, 300 sprites with colliders at rest: median {Median(samples):F1} µs");
    }

    private static void PhysicsScaling()
    {
        var small = PhysicsStep(1000);
        var large = PhysicsStep(10000);
        Console.WriteLine($"Engine: physics step with 1,000 colliders {small:F1} µs, 10,000 colliders {large:F1} µs, ratio {large / small:F1}");
    }

    private static double PhysicsStep(int count)
    {
        var scene = new Scene("Physics");
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (var i = 0; i < count; i++)
        {
            // A sparse field with some overlaps, as a board has.
            var obj = scene.CreateObject("C" + i);
            obj.Transform.Position = new Vector3(i % side * 0.7f, i / side * 0.7f, 0);
            obj.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.9f, 0.9f));
        }
        scene.Step(1f / 60f);
        var mover = scene.Roots[0];
        var samples = new List<double>();
        for (var i = 0; i < 200; i++)
        {
            // One object moves, so the step cannot skip a world at rest.
            mover.Transform.LocalPosition += new Vector3(i % 2 == 0 ? 0.01f : -0.01f, 0, 0);
            var watch = Stopwatch.StartNew();
            scene.Step(1f / 60f);
            watch.Stop();
            samples.Add(watch.Elapsed.TotalMilliseconds * 1000);
        }
        return Median(samples);
    }

    /// <summary>The same field with a tenth of the objects flying: every step must look again.</summary>
    private static void MovingSprites()
    {
        var scene = new Scene("Bench");
        scene.CreateObject("Camera").AddComponent<Camera>();
        var sprite = Resources.Load<Sprite>("Sprites/temp/tiles/tile01/1");
        var movers = new List<SceneObject>();
        for (var i = 0; i < 300; i++)
        {
            var obj = scene.CreateObject("S" + i);
            obj.Transform.Position = new Vector3(i % 20 * 0.5f - 5f, i / 20 * 0.5f - 4f, 0);
            obj.AddComponent<SpriteRenderer>(r =>
            {
                r.Sprite = sprite;
                r.Order = i;
            });
            obj.AddComponent<BoxCollider>(c => c.Size = new Vector2(0.9f, 0.9f));
            if (i % 10 == 0)
            {
                movers.Add(obj);
            }
        }
        var host = new HeadlessHost(scene);
        host.Step(30);
        var samples = new List<double>();
        for (var i = 0; i < 400; i++)
        {
            foreach (var mover in movers)
            {
                mover.Transform.LocalPosition += new Vector3(MathF.Sin(i * 0.1f) * 0.05f, 0, 0);
            }
            var watch = Stopwatch.StartNew();
            host.Step();
            host.Render();
            watch.Stop();
            samples.Add(watch.Elapsed.TotalMilliseconds * 1000);
        }
        Console.WriteLine($"Engine: one headless frame, 300 sprites with colliders, 30 of them moving: median {Median(samples):F1} µs");
    }

    private static double Median(List<double> samples)
    {
        var sorted = samples.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
