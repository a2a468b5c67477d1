using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel;
using Vorrel.UI;

namespace Game.Tests.Screens.Navigation;

/// <summary>
/// The whole game scene on the headless host, started like the program with a data directory of
/// its own, so start-up makes a fresh player and opens the front screen.
/// </summary>
public sealed class NavigationHost : IDisposable
{
    public const string MenuLayer = "Canvas/UI/Menu/";

    private readonly string dataDirectory = Directory.CreateTempSubdirectory("threefold-navigation-").FullName;
    private readonly string? previousDataDirectory = Environment.GetEnvironmentVariable(PlatformServices.DataDirectoryVariable);

    public NavigationHost(int width = 540, int height = 960)
    {
        Environment.SetEnvironmentVariable(PlatformServices.DataDirectoryVariable, dataDirectory);
        StaticState.ResetAll();
        GameRandom.Seed(1);
        Host = new HeadlessHost(GameScene.Build(new Scene("Game")), width, height);
        // Start-up opens the front screen in the first frame; its buttons are wired before the second.
        Host.Step(2);
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public GameData.SaveData Record => GameData.I.mSaveData!;

    public BoardManager Board => BoardManager.instance;

    public static CheckPoint Table => Threefold.Utility.ReadCheckPoint();

    public static int WorldCount => Table.NumberOfLevel.Count;

    /// <summary>A player whose frontier is (world, level) with the given stars for every level won before it.</summary>
    public void SetFrontier(int world, int level, Func<int, int>? starsOfLevel = null)
    {
        var won = Threefold.Utility.CalculateRelativeLevel(world, level) - 1;
        if (world > WorldCount)
        {
            won = Table.NumberOfLevel.Sum();
        }
        var stars = new List<int>();
        for (var absolute = 1; absolute <= won; absolute++)
        {
            stars.Add(starsOfLevel?.Invoke(absolute) ?? 3);
        }
        stars.Add(0);
        Record.world = world;
        Record.level = level;
        Record.stars = stars;
    }

    public T Open<T>(string identifier) where T : BaseUIMenu
    {
        var menu = CanvasManager.IsSpecificUIShown(identifier);
        Assert.NotNull(menu);
        return Assert.IsType<T>(menu);
    }

    public bool IsOpen(string identifier) => CanvasManager.IsSpecificUIShown(identifier) is not null;

    /// <summary>Taps an element below the menu layer and lets any pop animation finish.</summary>
    public void Click(string path)
    {
        Host.Click(MenuLayer + path);
        Settle();
    }

    /// <summary>Runs until no pop animation holds the input blocker.</summary>
    public void Settle() =>
        Assert.True(Host.RunUntil(() => !IsOpen(GlobalInfor.EmptyMenu), 5f), "a pop animation did not end");

    /// <summary>From the front screen to the level select of <paramref name="world"/>.</summary>
    public MainMenu OpenLevelSelect(int world)
    {
        Click("FrontMenu/Bottom/ToMap");
        Click("MapMenu/List/Content/World" + world);
        return Open<MainMenu>(GlobalInfor.MainMenu);
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        Environment.SetEnvironmentVariable(PlatformServices.DataDirectoryVariable, previousDataDirectory);
        try
        {
            Directory.Delete(dataDirectory, true);
        }
        catch (IOException)
        {
            // The log file may still be open; the folder is in the temporary directory anyway.
        }
    }
}
