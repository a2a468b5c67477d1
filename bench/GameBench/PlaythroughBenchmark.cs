using System.Globalization;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Threefold;
using Threefold.Engine;
using Threefold.LevelLab;
using Threefold.Testing;

namespace GameBench;

/// <summary>
/// The largest level played to a win by the lab's bot at 60 frames per simulated second: the bot
/// chooses on the lab's model, which holds the board's deal, and every choice is tapped on the
/// board, which is stepped until it is at rest. The first seed whose deal the bot wins is used.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 3)]
public class PlaythroughBenchmark
{
    private string text = "";
    private int seed;
    private Scene scene = null!;
    private HeadlessHost host = null!;
    private BoardRest rest = null!;
    private int[] deal = Array.Empty<int>();

    [GlobalSetup]
    public void FindWinnableSeed()
    {
        text = File.ReadAllText(Path.Combine(Resources.Root, "MapConfigs", Levels.Largest + ".json"));
        for (seed = 7; seed < 57; seed++)
        {
            Deal();
            var trial = LevelModel.Load(text, Levels.Largest);
            trial.SetDeal(deal);
            if (new GreedyBot().Play(trial))
            {
                return;
            }
        }
        throw new InvalidOperationException("The bot lost every tried deal.");
    }

    [IterationSetup]
    public void Deal()
    {
        (scene, host) = Levels.NewGame(seed);
        BoardManager.instance.StartNewGame(Levels.Largest);
        host.RunUntil(() => !MenuRecorder.Open.Contains(MenuSeam.EmptyMenu), 5f);
        rest = new BoardRest(scene, host);
        rest.Settle();
        deal = BoardManager.instance.gameTiles!.Select(t => int.Parse(BoardManager.PictureOf(t)!.Name, CultureInfo.InvariantCulture) - 1).ToArray();
    }

    /// <summary>From the first tap to the win screen; returns the simulated seconds.</summary>
    [Benchmark]
    public double PlayToTheWin()
    {
        var model = LevelModel.Load(text, Levels.Largest);
        model.SetDeal(deal);
        var bot = new GreedyBot();
        var start = scene.Clock.Time;
        while (!model.IsOver)
        {
            var slot = bot.ChooseMove(model);
            model.Press(slot);
            var p = BoardManager.instance.gameTiles![slot].Transform.Position;
            host.TapScene(new Vector2(p.X, p.Y));
            rest.Settle();
        }
        host.RunUntil(() => MenuRecorder.PushesOf(MenuSeam.WinMenu).Any(), 3f);
        if (!MenuRecorder.PushesOf(MenuSeam.WinMenu).Any())
        {
            throw new InvalidOperationException("The board did not win what the model won.");
        }
        return scene.Clock.Time - start;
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
