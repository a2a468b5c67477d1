using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Threefold;
using Threefold.Engine;

namespace GameBench;

/// <summary>
/// Plain timings of the game and the engine core, printed as figures (run in Release:
/// dotnet run -c Release --project bench/GameBench).
/// </summary>
public static class Program
{
    public static void Main()
    {
        EngineLog.EchoToStandardError = false;
        var level = LargestStartableLevel();
        Console.WriteLine($"Largest startable level: {level.Number} ({level.Tiles} tiles)");
        LevelStart(level.Number);
        FlyingFrame(level.Number);
        Playthrough(level.Number);
    }

    private static (int Number, int Tiles) LargestStartableLevel()
    {
        var best = (Number: 1, Tiles: 0);
        for (var n = 1; n < 1000; n++)
        {
            var file = Path.Combine(Resources.Root, "MapConfigs", n + ".json");
            if (!File.Exists(file))
            {
                continue;
            }
            using var document = JsonDocument.Parse(File.ReadAllText(file));
            var tiles = document.RootElement.GetProperty("l").EnumerateArray().Sum(l => l.GetProperty("t").GetArrayLength());
            if (tiles > best.Tiles)
            {
                best = (n, tiles);
            }
        }
        return best;
    }

    private static (Scene Scene, HeadlessHost Host) NewGame(int seed)
    {
        GameScene.ResetStatics();
        GameRandom.Seed(seed);
        var scene = GameScene.Build(withFramework: false);
        var host = new HeadlessHost(scene) { FrameTime = 1f / 60f };
        host.Step();
        return (scene, host);
    }

    private static void LevelStart(int number)
    {
        var samples = new List<double>();
        for (var i = 0; i < 60; i++)
        {
            var (scene, host) = NewGame(i);
            var watch = Stopwatch.StartNew();
            LevelStarter.StartLevel(scene, number);
            host.Step();
            host.Render();
            watch.Stop();
            if (i >= 10)
            {
                samples.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        Console.WriteLine($"Level start (load, lay out, deal, first frame): median {Median(samples):F3} ms");
    }

    private static void FlyingFrame(int number)
    {
        var (scene, host) = NewGame(1);
        LevelStarter.StartLevel(scene, number);
        host.Step(3);
        // During the layer animation every tile of the first layers glides: tiles flying.
        var samples = new List<double>();
        for (var i = 0; i < 15; i++)
        {
            var watch = Stopwatch.StartNew();
            host.Step();
            host.Render();
            watch.Stop();
            samples.Add(watch.Elapsed.TotalMilliseconds * 1000);
        }
        Console.WriteLine($"One headless frame of that level with tiles flying (step + draw list): median {Median(samples):F1} µs");
    }

    private static void Playthrough(int number)
    {
        var (scene, host) = NewGame(7);
        var watch = Stopwatch.StartNew();
        LevelStarter.StartLevel(scene, number);
        host.RunUntil(() => !MenuSeam.Open.Contains(MenuSeam.EmptyMenu), 5f);
        var board = BoardManager.instance;
        var revives = 0;
        for (var move = 0; move < 4000 && !MenuSeam.PushesOf(MenuSeam.WinMenu).Any(); move++)
        {
            if (MenuSeam.Open.Contains(MenuSeam.LoseMenu))
            {
                revives++;
                board.bar!.Lighten();
                MenuSeam.Pop(MenuSeam.LoseMenu);
                board.UndoRecord();
                board.UndoRecord();
                board.UndoRecord();
                board.RewindLost();
                GameEventSystem.current.TimeControl(2);
                host.Step(30);
                continue;
            }
            var choice = Choose(board);
            if (choice is null)
            {
                host.Step(5);
                continue;
            }
            var p = choice.Transform.Position;
            host.TapScene(new Vector2(p.X, p.Y));
            host.Step(8);
        }
        host.RunUntil(() => MenuSeam.PushesOf(MenuSeam.WinMenu).Any(), 3f);
        watch.Stop();
        var simulated = scene.Clock.RealTime;
        var won = MenuSeam.PushesOf(MenuSeam.WinMenu).Any();
        Console.WriteLine($"Scripted playthrough at 60 frames per simulated second: {(won ? "won" : "not won")}, {revives} revives, "
            + $"{simulated:F1} s simulated in {watch.Elapsed.TotalMilliseconds:F1} ms real: {simulated / watch.Elapsed.TotalSeconds:F0}× real time");
    }

    private static SceneObject? Choose(BoardManager board)
    {
        var tiles = board.gameTiles!.Where(SceneObject.Exists).ToList();
        var free = tiles.Where(t => t.Layer == 0 && !t.GetComponent<TileInGame>()!.selected && !board.CountsAsInBar(t)).ToList();
        if (free.Count == 0)
        {
            return null;
        }
        var inBar = board.bar!.chosenTile.GroupBy(BoardManager.PictureOf).ToDictionary(g => g.Key!, g => g.Count());
        return free.GroupBy(t => BoardManager.PictureOf(t)!)
            .OrderByDescending(g => inBar.GetValueOrDefault(g.Key) + Math.Min(g.Count(), 3 - inBar.GetValueOrDefault(g.Key)) >= 3 ? 1 : 0)
            .ThenByDescending(g => inBar.GetValueOrDefault(g.Key))
            .ThenByDescending(g => g.Count())
            .First().First();
    }

    private static double Median(List<double> samples)
    {
        var sorted = samples.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
