using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Threefold;
using Threefold.Engine;
using Threefold.LevelLab;
using Threefold.Testing;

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
        ScreenFrames(level.Number);
    }

    /// <summary>Frames of the whole game, menus included: the front screen, the world map, a level on the play screen.</summary>
    private static void ScreenFrames(int number)
    {
        StaticState.ResetAll();
        var data = Directory.CreateTempSubdirectory("threefold-bench-").FullName;
        Environment.SetEnvironmentVariable("THREEFOLD_DATA_DIR", data);
        var scene = GameScene.Build();
        var host = new HeadlessHost(scene);
        host.Step(5);
        Frames(host, "front screen");
        Vorrel.UI.CanvasManager.Push(Vorrel.UI.GlobalInfor.MapMenu, null);
        Frames(host, "world map (every world)");
        Vorrel.UI.CanvasManager.Pop(Vorrel.UI.GlobalInfor.MapMenu);
        Vorrel.UI.CanvasManager.Push(Vorrel.UI.GlobalInfor.GamePlayMenu, new object[] { number });
        Frames(host, $"play screen, level {number}");
        StaticState.ResetAll();
        Directory.Delete(data, true);
    }

    private static void Frames(HeadlessHost host, string what)
    {
        host.Step(90);
        var samples = new List<double>();
        for (var i = 0; i < 300; i++)
        {
            var watch = Stopwatch.StartNew();
            host.Step();
            host.Render();
            watch.Stop();
            samples.Add(watch.Elapsed.TotalMilliseconds * 1000);
        }
        Console.WriteLine($"Whole game, {what}: one frame (step + draw list) median {Median(samples):F1} µs, {host.Frame.Count} draw items");
    }

    private static (int Number, int Tiles) LargestStartableLevel()
    {
        var best = (Number: 1, Tiles: 0);
        for (var n = 1; n <= Utility.MaxAbsoluteLevel; n++)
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
        StaticState.ResetAll();
        GameRandom.Seed(seed);
        var scene = BoardScene.Build();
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
            BoardManager.instance.StartNewGame(number);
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
        BoardManager.instance.StartNewGame(number);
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

    /// <summary>
    /// The level played to a win by the lab's bot: the bot chooses on the lab's model, which holds the
    /// board's deal, and every choice is tapped on the board, which is stepped until it is at rest.
    /// The first seed whose deal the bot wins is used, so the playthrough is a real win.
    /// </summary>
    private static void Playthrough(int number)
    {
        var text = File.ReadAllText(Path.Combine(Resources.Root, "MapConfigs", number + ".json"));
        for (var seed = 7; seed < 57; seed++)
        {
            var (scene, host) = NewGame(seed);
            var watch = Stopwatch.StartNew();
            BoardManager.instance.StartNewGame(number);
            host.RunUntil(() => !MenuRecorder.Open.Contains(MenuSeam.EmptyMenu), 5f);
            var rest = new BoardRest(scene, host);
            rest.Settle();
            var deal = BoardDeal(BoardManager.instance);
            var trial = LevelModel.Load(text, number);
            trial.SetDeal(deal);
            if (!new GreedyBot().Play(trial))
            {
                Console.WriteLine($"Playthrough: seed {seed} deals a level the bot loses; next seed");
                continue;
            }

            var model = LevelModel.Load(text, number);
            model.SetDeal(deal);
            var bot = new GreedyBot();
            var thinking = TimeSpan.Zero;
            var presses = 0;
            watch.Restart();
            var startTime = scene.Clock.Time;
            while (!model.IsOver)
            {
                var think = Stopwatch.StartNew();
                var slot = bot.ChooseMove(model);
                model.Press(slot);
                thinking += think.Elapsed;
                var p = BoardManager.instance.gameTiles![slot].Transform.Position;
                host.TapScene(new Vector2(p.X, p.Y));
                presses++;
                rest.Settle();
            }
            host.RunUntil(() => MenuRecorder.PushesOf(MenuSeam.WinMenu).Any() || MenuRecorder.PushesOf(MenuSeam.LoseMenu).Any(), 3f);
            watch.Stop();
            var simulated = scene.Clock.Time - startTime;
            var won = MenuRecorder.PushesOf(MenuSeam.WinMenu).Any();
            Console.WriteLine($"Bot playthrough of level {number} (seed {seed}) at 60 frames per simulated second: "
                + $"board {(won ? "won" : "not won")}, model {model.LastOutcome}, {presses} taps, {BoardManager.instance.count} tiles left");
            Console.WriteLine($"  from the first tap: {simulated:F1} s simulated in {watch.Elapsed.TotalMilliseconds:F1} ms real "
                + $"({simulated / watch.Elapsed.TotalSeconds:F0}× real time); of that the bot's choices {thinking.TotalMilliseconds:F1} ms, "
                + $"the board alone {simulated / (watch.Elapsed - thinking).TotalSeconds:F0}× real time");
            return;
        }
        Console.WriteLine("Playthrough: the bot lost every tried deal");
    }

    /// <summary>The board's picture of every slot, as 0-based picture numbers (picture names are their numbers).</summary>
    private static int[] BoardDeal(BoardManager board) =>
        board.gameTiles!.Select(t => int.Parse(BoardManager.PictureOf(t)!.Name, CultureInfo.InvariantCulture) - 1).ToArray();

    private static double Median(List<double> samples)
    {
        var sorted = samples.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Steps the board until it is at rest: no tile moving or shrinking and no clearing waiting to
    /// close the gap, for a few frames (a landed tile asks the bar for a triple one frame later).
    /// </summary>
    private sealed class BoardRest
    {
        private const int QuietFrames = 3;
        private readonly Scene scene;
        private readonly HeadlessHost host;
        private double clearingUntil;

        public BoardRest(Scene scene, HeadlessHost host)
        {
            this.scene = scene;
            this.host = host;
            GameEventSystem.current.onMatch_Destroy += NoteClearing;
        }

        public void Settle()
        {
            var quiet = 0;
            if (!host.RunUntil(() => (quiet = AtRest() ? quiet + 1 : 0) >= QuietFrames, 10f))
            {
                throw new InvalidOperationException("the board did not come to rest");
            }
        }

        private bool AtRest()
        {
            var board = BoardManager.instance;
            var tiles = board.gameTiles!.Where(SceneObject.Exists).ToList();
            return scene.Clock.Time >= clearingUntil
                && board.count == tiles.Count
                && tiles.All(t => !t.GetComponent<TileInGame>()!.isMoving && t.Transform.LocalScale.X == 1f);
        }

        private int NoteClearing(SceneObject tile)
        {
            clearingUntil = scene.Clock.Time + BoardManager.instance.destruction_speed + (2 * host.FrameTime);
            return 0;
        }
    }
}
