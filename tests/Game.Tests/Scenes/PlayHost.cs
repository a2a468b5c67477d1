using System.Numerics;
using Game.Tests.Rules;
using Threefold;
using Threefold.Engine;
using Threefold.Testing;

namespace Game.Tests.Scenes;

/// <summary>
/// The real game scene on the headless host, with the statics cleared before and after, a seeded
/// generator and a silent sound device that records what played. Custom levels go into a temporary
/// assets folder that links the real pictures and sounds.
/// </summary>
public sealed class PlayHost : IDisposable
{
    private readonly string? previousRoot;
    private readonly string? folder;

    public PlayHost(int seed = 1, int width = 540, int height = 960, IReadOnlyDictionary<int, string>? levels = null)
    {
        StaticState.ResetAll();
        GameRandom.Seed(seed);
        Audio = new HeadlessAudioDevice();
        AudioDevice.Current = Audio;
        if (levels is not null)
        {
            previousRoot = Resources.Root;
            folder = Directory.CreateTempSubdirectory("threefold-play-").FullName;
            foreach (var part in new[] { "Sprites", "Bundle", "Audio" })
            {
                Directory.CreateSymbolicLink(Path.Combine(folder, part), Path.Combine(previousRoot, part));
            }
            Directory.CreateDirectory(Path.Combine(folder, "MapConfigs"));
            foreach (var (number, text) in levels)
            {
                File.WriteAllText(Path.Combine(folder, "MapConfigs", number + ".json"), text);
            }
            Resources.Root = folder;
        }
        Scene = BoardScene.Build();
        TimeBar = BoardTimeBar.Add(Scene);
        Host = new HeadlessHost(Scene, width, height);
        Host.Step();
        Board = BoardManager.instance;
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public BoardManager Board { get; }

    public HeadlessAudioDevice Audio { get; }

    public GameEventSystem Hub => GameEventSystem.current;

    public TimeBar TimeBar { get; }

    public StackInBoard Bar => Board.bar!;

    public IEnumerable<SceneObject> Tiles => (Board.gameTiles ?? Array.Empty<SceneObject>()).Where(SceneObject.Exists);

    /// <summary>Starts a level and waits until the layer animation has let go of the input.</summary>
    public void Start(int level)
    {
        Begin(level);
        Assert.True(Host.RunUntil(() => !MenuRecorder.Open.Contains(MenuSeam.EmptyMenu), 5f), "the layer animation did not end");
        Host.Step();
    }

    /// <summary>What the play screen does when it opens on a level: show the time bar, start the level.</summary>
    public void Begin(int level)
    {
        TimeBar.Owner.SetActive(true);
        Board.StartNewGame(level);
    }

    public void Tap(SceneObject tile, Vector2 offset = default)
    {
        var p = tile.Transform.Position;
        Host.TapScene(new Vector2(p.X, p.Y) + offset);
    }

    /// <summary>Waits until no tile is flying or shrinking.</summary>
    public void Settle(float seconds = 5f) =>
        Assert.True(Host.RunUntil(() => Tiles.All(t => !t.GetComponent<TileInGame>()!.isMoving) && Tiles.All(t => t.Transform.LocalScale.X == 1f), seconds));

    /// <summary>What the lose screen's revive does; the number of moves the three undos took back.</summary>
    public int Revive()
    {
        Bar.Lighten();
        MenuSeam.Pop(MenuSeam.LoseMenu);
        var undone = 0;
        for (var i = 0; i < 3; i++)
        {
            undone += Board.UndoRecord() ? 1 : 0;
        }
        Board.RewindLost();
        Hub.TimeControl(TimerAction.Resume);
        return undone;
    }

    public static TileInGame TileOf(SceneObject tile) => tile.GetComponent<TileInGame>()!;

    public static SpriteRenderer RendererOf(SceneObject tile) => tile.GetComponent<SpriteRenderer>()!;

    public void Show(SceneObject tile, int pictureNumber) => RendererOf(tile).Sprite = Board.characters[pictureNumber - 1];

    public int Clicks => Audio.Played.Count(p => p.Clip == "click");

    public Vector3 Slot(int k) => new(Board.xBar + k, Board.yBar, 0);

    /// <summary>A level text of one layer, tiles at the given unit positions (100 per unit in the file).</summary>
    public static string Row(params (float X, float Y)[] cells) =>
        "{\"p\":[0,0,0],\"l\":[{\"p\":[0,0,0],\"t\":[" + string.Join(",", cells.Select(c => $"[{c.X * 100},{c.Y * 100},0]")) + "]}]}";

    public void Dispose()
    {
        StaticState.ResetAll();
        if (folder is not null)
        {
            Resources.Root = previousRoot!;
            try
            {
                // The links go first, one by one, so the real assets are never walked into.
                foreach (var part in new[] { "Sprites", "Bundle", "Audio" })
                {
                    Directory.Delete(Path.Combine(folder, part));
                }
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
