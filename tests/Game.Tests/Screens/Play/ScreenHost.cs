using System.Numerics;
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Threefold.Platform.Ads;
using Threefold.Engine.UI;
using Vorrel;
using Vorrel.UI;

namespace Game.Tests.Screens.Play;

/// <summary>
/// The whole game scene from start-up, on a data directory of its own, with the board's menu
/// calls going to the menu stack and a quick house advert layer. Taps wait, as a player does,
/// until no blocker or advert covers the screen.
/// </summary>
public sealed class ScreenHost : IDisposable
{
    public const string MenuLayer = "Canvas/UI/Menu/";
    public const float AdvertLoadSeconds = 0.5f;

    private readonly string? previousDataDirectory = Environment.GetEnvironmentVariable(PlatformServices.DataDirectoryVariable);
    private readonly bool ownsDataDirectory;

    public ScreenHost(string? dataDirectory = null, int seed = 1, Action<GameData.SaveData>? player = null)
    {
        ownsDataDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Directory.CreateTempSubdirectory("threefold-screens-").FullName;
        Environment.SetEnvironmentVariable(PlatformServices.DataDirectoryVariable, DataDirectory);
        StaticState.ResetAll();
        GameRandom.Seed(seed);
        Audio = new HeadlessAudioDevice();
        AudioDevice.Current = Audio;

        Scene = GameScene.Build(new Scene("Game"));
        Adverts = AdLayer.For(Scene);
        Adverts.Settings.LoadSeconds = AdvertLoadSeconds;
        Adverts.Settings.InterstitialCountdownSeconds = 1;
        Adverts.Settings.RewardedCountdownSeconds = 1;
        Host = new HeadlessHost(Scene, 540, 960);
        Host.Step();
        if (player is not null)
        {
            player(GameData.I.mSaveData!);
            GameData.I.DataChanged = true;
            Assert.True(SaveGameManager.I.Save(true, true, true));
            // The front screen shows what it read when it opened.
            CanvasManager.Pop(GlobalInfor.FrontMenu);
            CanvasManager.Push(GlobalInfor.FrontMenu, null);
        }
    }

    public string DataDirectory { get; }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public HeadlessAudioDevice Audio { get; }

    public AdLayer Adverts { get; }

    public BoardManager Board => BoardManager.instance;

    public GameData.SaveData Player => GameData.I.mSaveData!;

    public GamePlayMenu Play => Menu<GamePlayMenu>(GlobalInfor.GamePlayMenu);

    public TimeBar TimeBar => Play.Owner.GetComponentInChildren<TimeBar>()!;

    public IEnumerable<SceneObject> Tiles => (Board.gameTiles ?? Array.Empty<SceneObject>()).Where(SceneObject.Exists);

    public static bool IsOpen(string identifier) => CanvasManager.IsSpecificUIShown(identifier) is not null;

    public static T Menu<T>(string identifier)
        where T : BaseUIMenu
    {
        var menu = CanvasManager.IsSpecificUIShown(identifier);
        Assert.True(menu is not null, identifier + " is not open");
        return Assert.IsType<T>(menu);
    }

    /// <summary>Waits for the blocker and any advert to go, then taps the element of an open menu.</summary>
    public void Click(string pathInMenuLayer)
    {
        WaitForInput();
        Host.Click(MenuLayer + pathInMenuLayer);
    }

    /// <summary>At least one frame passes, so a menu opened just now has run its start-up and wired its buttons.</summary>
    public void WaitForInput()
    {
        Host.Step();
        Assert.True(Host.RunUntil(() => !IsOpen(GlobalInfor.EmptyMenu) && Adverts.Showing is null, 10f), "the screen stayed blocked");
    }

    /// <summary>Waits until the advert now up can be closed, and closes it as a player would.</summary>
    public void CloseAdvert()
    {
        Assert.NotNull(Adverts.Showing);
        Assert.True(Host.RunUntil(() => Scene.Find("AdOverlay/Close") is { ActiveInHierarchy: true }, 5f));
        Host.Click("AdOverlay/Close");
        Assert.Null(Adverts.Showing);
    }

    public void WaitForAdvertsLoaded()
    {
        var ads = AdsManager.instance!;
        Assert.True(Host.RunUntil(() => ads.interstitialAd?.IsLoaded() == true && ads.rewardedAd?.IsLoaded() == true, AdvertLoadSeconds + 2f));
    }

    public void TapTile(SceneObject tile)
    {
        WaitForInput();
        var p = tile.Transform.Position;
        Host.TapScene(new Vector2(p.X, p.Y));
        Host.Step(4);
    }

    /// <summary>Taps free tiles, completing triples first, until the win screen is up.</summary>
    public void WinByTapping()
    {
        TapTowardsTheWin(() => IsOpen(GlobalInfor.WinMenu));
        Assert.True(Host.RunUntil(() => IsOpen(GlobalInfor.WinMenu), 5f), "the level was not won");
    }

    /// <summary>Taps until the last triple is found, leaving the moment before the win screen opens.</summary>
    public void ClearTheLastTriple()
    {
        TapTowardsTheWin(() => Board.count == 0);
        Assert.True(Board.count == 0 && !IsOpen(GlobalInfor.WinMenu), "the last triple did not leave a moment before the win screen");
    }

    private void TapTowardsTheWin(Func<bool> done)
    {
        for (var move = 0; move < 600 && !done(); move++)
        {
            var free = FreeTiles();
            if (free.Count == 0)
            {
                Host.Step(5);
                continue;
            }
            var inBar = InBar();
            var best = free.GroupBy(Picture)
                .OrderByDescending(g => inBar.GetValueOrDefault(g.Key) + g.Count() >= 3 ? 1 : 0)
                .ThenByDescending(g => inBar.GetValueOrDefault(g.Key))
                .ThenByDescending(g => g.Count())
                .First();
            TapTile(best.First());
        }
    }

    /// <summary>Taps free tiles whose picture the bar holds fewer than two of, until the lose screen is up.</summary>
    public void LoseByTapping()
    {
        FillTheBar();
        Assert.True(Host.RunUntil(() => IsOpen(GlobalInfor.LoseMenu), 5f), "the level was not lost");
    }

    /// <summary>Taps until the bar holds seven tiles without a triple; the last may still be on its way.</summary>
    public void FillTheBar()
    {
        for (var move = 0; move < 60 && !IsOpen(GlobalInfor.LoseMenu) && Board.bar?.IsFull() != true; move++)
        {
            var inBar = InBar();
            // New pictures first, so the bar fills with pairs and singles.
            var choice = FreeTiles().Where(t => inBar.GetValueOrDefault(Picture(t)) < 2)
                .OrderBy(t => inBar.GetValueOrDefault(Picture(t))).FirstOrDefault();
            Assert.True(choice is not null, $"no tile left that keeps the bar without a triple ({Tiles.Count()} tiles, {FreeTiles().Count} free, {Board.bar?.chosenTile.Count} in the bar)");
            TapTile(choice!);
        }
    }

    /// <summary>Tiles a player could tap once the screen lets taps through.</summary>
    public List<SceneObject> FreeTiles()
    {
        WaitForInput();
        return Tiles.Where(t => t.Layer == 0 && !t.GetComponent<TileInGame>()!.selected && !Board.CountsAsInBar(t)).ToList();
    }

    private Dictionary<Sprite, int> InBar() =>
        (Board.bar?.chosenTile ?? new List<SceneObject>()).GroupBy(Picture).ToDictionary(g => g.Key, g => g.Count());

    private static Sprite Picture(SceneObject tile) => tile.GetComponent<SpriteRenderer>()!.Sprite!;

    /// <summary>What a new process would read from the save files of this data directory.</summary>
    public GameData.SaveData SavedPlayer()
    {
        var record = new GameData();
        SaveGameManager.I.RegisterMandatoryData(GameData.RecordName, record);
        try
        {
            SaveGameManager.I.Load(true, false, false);
            return record.mSaveData!;
        }
        finally
        {
            GameData.I.RegisterSaveData();
        }
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        Environment.SetEnvironmentVariable(PlatformServices.DataDirectoryVariable, previousDataDirectory);
        if (ownsDataDirectory)
        {
            try
            {
                Directory.Delete(DataDirectory, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
