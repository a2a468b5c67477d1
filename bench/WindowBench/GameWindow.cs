using Threefold;
using Threefold.Engine;
using Threefold.Platform.Ads;
using Threefold.Engine.Raylib;
using Vorrel.UI;

namespace WindowBench;

/// <summary>The whole game in the real window, taken to the screens the bench measures.</summary>
internal sealed class GameWindow : IDisposable
{
    public const int LevelNumber = 993;
    /// <summary>
    /// The limit counts frames and not time, so how long a wait may last depends on the frame rate.
    /// </summary>
    private const int MaxFramesToWait = 3000;

    /// <summary>Set by the start-up rounds: the save of a returning player, kept from one start to the next.</summary>
    public const string KeptDataVariable = "THREEFOLD_WINDOWBENCH_DATA";

    /// <summary>
    /// Stays null when the caller supplied the folder, which tells Dispose not to delete it.
    /// </summary>
    private readonly string? data;

    public GameWindow(int width, int height, RaylibHostOptions? options = null)
    {
        if (Environment.GetEnvironmentVariable(KeptDataVariable) is { Length: > 0 } kept)
        {
            Environment.SetEnvironmentVariable("THREEFOLD_DATA_DIR", kept);
        }
        else
        {
            data = Directory.CreateTempSubdirectory("threefold-windowbench-").FullName;
            Environment.SetEnvironmentVariable("THREEFOLD_DATA_DIR", data);
        }
        // As the game starts: a returning player's start compiles ahead what the last one compiled,
        // the installation is checked beside the window's opening and the scene built while it opens.
        StartUpProfile.Start(PlatformServices.DataPathWithoutCreating);
        EngineLog.EchoToStandardError = false;
        var start = GameStart.Begin();
        options ??= new RaylibHostOptions { VSync = false, TargetFps = 0, EnableAudio = false, DrawOnlyChanges = false };
        options.Width = width;
        options.Height = height;
        options.FitToMonitor = false;
        Host = new RaylibHost(start.Build, options);
    }

    public RaylibHost Host { get; }

    public static bool IsOpen(string identifier) => CanvasManager.IsSpecificUIShown(identifier) is not null;

    public void Open()
    {
        Host.Open();
        WaitUntil(() => IsOpen(GlobalInfor.FrontMenu), "the front screen");
        Settle();
    }

    /// <summary>
    /// A closed window ends the run with an exception, so no figures come from frames that did not
    /// happen.
    /// </summary>
    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (!Host.RunFrame())
            {
                throw new InvalidOperationException("The window was closed.");
            }
        }
    }

    /// <summary>Runs frames for this much of the scene's own time.</summary>
    public void Seconds(float seconds)
    {
        var until = Host.Scene.Clock.RealTime + seconds;
        WaitUntil(() => Host.Scene.Clock.RealTime >= until, $"{seconds} s to pass");
    }

    public void ShowMap()
    {
        ((FrontMenu)CanvasManager.IsSpecificUIShown(GlobalInfor.FrontMenu)!).GotoMap();
        WaitUntil(() => IsOpen(GlobalInfor.MapMenu), "the world map");
        Settle();
    }

    /// <summary>From the map to the play screen of <see cref="LevelNumber"/>, with every tile landed.</summary>
    public void ShowLevel()
    {
        CanvasManager.Pop(GlobalInfor.MapMenu);
        var (world, level) = WorldAndLevel(LevelNumber);
        // World and level are set before the menu is pushed, so they are in place when the play
        // screen starts the level.
        BoardManager.instance.world = world;
        BoardManager.instance.level = level;
        CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { LevelNumber });
        WaitUntil(() => BoardManager.instance.gameTiles is not null, "the level to start");
        Seconds(3f);
        Settle();
    }

    public void Settle()
    {
        Frames(2);
        // At rest means the empty menu is gone, no advert is showing and no tile is on the move;
        // one further second follows for what these checks do not see.
        WaitUntil(() => !IsOpen(GlobalInfor.EmptyMenu) && AdLayer.For(Host.Scene).Showing is null && !TilesMoving(), "the screen to settle");
        Seconds(1f);
    }

    public void Dispose()
    {
        // The host goes first, then the statics, and the folder last, when the game should have
        // let go of its files.
        Host.Dispose();
        StaticState.ResetAll();
        try
        {
            if (data is not null)
            {
                Directory.Delete(data, true);
            }
        }
        catch (IOException)
        {
            // A log still open: the temporary folder stays.
        }
    }

    private void WaitUntil(Func<bool> condition, string what)
    {
        for (var i = 0; i < MaxFramesToWait && !condition(); i++)
        {
            Frames(1);
        }
        // Checked once more because the last permitted frame may have met the condition.
        if (!condition())
        {
            throw new TimeoutException($"Gave up waiting for {what}.");
        }
    }

    /// <summary>
    /// Turns a running level number into a world and a level within it, both from 1. With worlds of
    /// 10, 20 and 30 levels, 35 becomes 25 after the first and 5 after the second, giving world 3,
    /// level 5.
    /// </summary>
    private static (int World, int Level) WorldAndLevel(int number)
    {
        var counts = Utility.ReadCheckPoint().NumberOfLevel;
        var world = 1;
        foreach (var count in counts)
        {
            if (number <= count)
            {
                break;
            }
            number -= count;
            world++;
        }
        return (world, number);
    }

    private static bool TilesMoving()
    {
        if (BoardManager.instance?.gameTiles is not { } tiles)
        {
            return false;
        }
        foreach (var tile in tiles)
        {
            // Destroyed tiles are skipped before their component is read; a tile flying back from
            // an undo counts as moving too.
            if (SceneObject.Exists(tile) && tile.GetComponent<TileInGame>() is { } piece && (piece.isMoving || piece.undoMoving))
            {
                return true;
            }
        }
        return false;
    }
}
