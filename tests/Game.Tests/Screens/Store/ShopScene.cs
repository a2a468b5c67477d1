using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Store;

/// <summary>
/// The whole game scene (menus, player data, start-up) on the headless host, with a data
/// directory of its own; the board's menu pushes go to the menu stack as in the game.
/// </summary>
public sealed class ShopScene : IDisposable
{
    private readonly string? previousDataDirectory = Environment.GetEnvironmentVariable(PlatformServices.DataDirectoryVariable);

    public ShopScene()
    {
        DataDirectory = Directory.CreateTempSubdirectory("threefold-shop-").FullName;
        Environment.SetEnvironmentVariable(PlatformServices.DataDirectoryVariable, DataDirectory);
        Build();
    }

    public string DataDirectory { get; }

    public Scene Scene { get; private set; } = null!;

    public HeadlessHost Host { get; private set; } = null!;

    /// <summary>A new start of the game on the same data directory.</summary>
    public void Build()
    {
        StaticState.ResetAll();
        GameRandom.Seed(7);
        Scene = GameScene.Build();
        Host = new HeadlessHost(Scene, 540, 960);
        Host.Step();
        Assert.NotNull(CanvasManager.IsSpecificUIShown(GlobalInfor.FrontMenu));
    }

    public GameData.SaveData Player => GameData.I.mSaveData!;

    public static BaseUIMenu? Shown(string identifier) => CanvasManager.IsSpecificUIShown(identifier);

    public static T Open<T>(string identifier) where T : BaseUIMenu => Assert.IsType<T>(Shown(identifier));

    /// <summary>Pushes a menu the way the screens do and lets its pop-in finish.</summary>
    public T Push<T>(string identifier, params object[]? args) where T : BaseUIMenu
    {
        var menu = Assert.IsType<T>(CanvasManager.Push(identifier, args));
        Settle();
        return menu;
    }

    /// <summary>Runs until no animation holds the input blocker.</summary>
    public void Settle()
    {
        Host.Step();
        Assert.True(Host.RunUntil(() => Shown(GlobalInfor.EmptyMenu) is null, 5f), "an animation kept the blocker");
        Host.Step();
    }

    public void ClickAndSettle(string path)
    {
        Host.Click(path);
        Settle();
    }

    /// <summary>Starts a level through the play screen, as the front screen's play button does.</summary>
    public GamePlayMenu PlayLevel(int level)
    {
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        var play = Push<GamePlayMenu>(GlobalInfor.GamePlayMenu, level);
        Assert.True(BoardManager.instance.IsPlaying());
        return play;
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        Environment.SetEnvironmentVariable(PlatformServices.DataDirectoryVariable, previousDataDirectory);
        try
        {
            Directory.Delete(DataDirectory, true);
        }
        catch (IOException)
        {
            // The log file may still be open; the folder is in the temporary directory anyway.
        }
    }
}
