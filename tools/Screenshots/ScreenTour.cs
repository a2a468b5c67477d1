using Threefold.Engine;
using Vorrel.UI;

namespace Threefold.Screenshots;

/// <summary>The walk of a fresh player through every screen, with a picture of each.</summary>
internal sealed class ScreenTour
{
    private readonly GameWindowDriver driver;
    private readonly BoardPlayer player;

    public ScreenTour(GameWindowDriver driver)
    {
        this.driver = driver;
        player = new BoardPlayer(driver);
    }

    public void Run()
    {
        driver.WaitUntil(() => GameWindowDriver.IsOpen(GlobalInfor.FrontMenu), "the front screen at start-up");
        driver.WaitUntil(() => AdsManager.instance?.bannerView?.IsDrawn == true, "the advert banner");
        Shot("01-front", "Front screen");

        driver.Press(GlobalInfor.FrontMenu, "Top/Setting");
        Shot("02-settings", "Settings");
        driver.Press(GlobalInfor.SettingMenu, "BG/Skin");
        Shot("03-skins-backgrounds", "Skins: backgrounds");
        driver.Press(GlobalInfor.SkinMenu, "BG/Tabs/ThemeTab");
        Shot("04-skins-tiles", "Skins: tile sets");
        driver.Press(GlobalInfor.SkinMenu, "BG/Back");
        driver.Press(GlobalInfor.SettingMenu, "BG/Close");

        driver.Press(GlobalInfor.FrontMenu, "Bottom/Shop");
        Shot("05-store-boosters", "Store: boosters (opened from Shop)");
        driver.Press(GlobalInfor.StoreMenu, "BG/Tabs/StoreTab");
        Shot("06-store-coins", "Store: earn coins");
        driver.Press(GlobalInfor.StoreMenu, "BG/Back");

        driver.Press(GlobalInfor.FrontMenu, "Bottom/ToMap");
        Shot("07-world-map", "World map");
        driver.Press(GlobalInfor.MapMenu, "List/Content/World1");
        Shot("08-level-select", "Level select, world 1");
        driver.Press(GlobalInfor.MainMenu, "BG/Level1");
        driver.WaitUntil(() => GameWindowDriver.IsOpen(GlobalInfor.GamePlayMenu), "the play screen");
        // The layers of the board drop in one after another.
        driver.Settle();
        driver.Frames(60);
        Shot("09-play-start", "Level 1 at its start");

        player.PlaceDifferent(3);
        Shot("10-play-mid", $"Level 1 mid-level: {player.InBarCount} in the bar, {player.CoveredCount} covered");

        driver.Press(GlobalInfor.GamePlayMenu, "Top/Pause");
        Shot("11-pause", "Pause");
        driver.Press(GlobalInfor.PauseMenu, "BG/Continue");

        player.Win();
        Shot("12-win", "Win screen after level 1");
        driver.Press(GlobalInfor.WinMenu, "BG/Back");

        driver.Press(GlobalInfor.FrontMenu, "Panel/StartGame");
        driver.WaitUntil(() => GameWindowDriver.IsOpen(GlobalInfor.GamePlayMenu), "the play screen of level 2");
        driver.Settle();
        driver.Frames(60);
        player.Lose();
        Shot("13-lose", $"Lose screen: {player.DistinctPicturesInBar()} different pictures in the bar");

        driver.WaitUntil(() => AdsManager.instance?.interstitialAd?.IsLoaded() == true, "the interstitial to load");
        driver.Press(GlobalInfor.LoseMenu, "BG/Replay");
        driver.WaitUntil(() => driver.Adverts.Showing is not null, "the interstitial after Replay");
        driver.Frames(30);
        Shot("14-interstitial", "Interstitial advert over the play screen (Replay)", settle: false);
        driver.WaitUntil(() => driver.Scene.Find("AdOverlay/Close") is { ActiveInHierarchy: true }, "the advert's close control");
        driver.PressPath(FindClose());
        driver.Settle();

        driver.Press(GlobalInfor.GamePlayMenu, "Top/Pause");
        driver.Press(GlobalInfor.PauseMenu, "BG/Home");
        driver.WaitUntil(() => GameWindowDriver.IsOpen(GlobalInfor.FrontMenu), "the front screen after Home");

        driver.Resize(900, 700);
        Shot("15-front-900x700", "Front screen, window 900×700");
        driver.Resize(1080, 1920);
        Shot("16-front-1080x1920", "Front screen, window 1080×1920");
        driver.Resize(540, 960);
    }

    private string FindClose()
    {
        var close = driver.Scene.Find("AdOverlay/Close") ?? throw new InvalidOperationException("The advert has no close control.");
        return close.Path;
    }

    private void Shot(string name, string caption, bool settle = true)
    {
        if (settle)
        {
            driver.Settle();
        }
        driver.Shoot(name, caption);
    }
}
