/*
 * Drives the game from its first screen through menus, a won level, a later lost level, adverts
 * and several window sizes, saving a picture at each stop. Run is one fixed sequence in which each
 * step relies on the menu, save and window size left by the one before, so steps cannot be
 * reordered freely. GameWindowDriver presses named elements and waits, while BoardPlayer picks the
 * tiles; both act on the same window. Shot takes the pictures and by default lets the screen
 * settle first. A wait that runs out or a menu that is not open throws and ends the walk.
 */
using Threefold.Engine;
using Vorrel.UI;

namespace Threefold.Screenshots;

/// <summary>The walk of a fresh player through every screen, with a picture of each.</summary>
internal sealed class ScreenTour
{
    // World 8 level 3: 20 free tiles over 49 covered ones in eight layers, ten pictures in use.
    private const int AheadWorld = 8;
    private const int AheadLevel = 3;

    private readonly GameWindowDriver driver;
    private readonly BoardPlayer player;

    public ScreenTour(GameWindowDriver driver)
    {
        this.driver = driver;
        // Shares the driver, so tile presses and menu presses go through the same input queue and
        // frames.
        player = new BoardPlayer(driver);
    }

    public void Run()
    {
        // The tour may be run for a player who chose larger text; its own 150 % pictures go back to that.
        var startingTextSize = DesktopSettings.Current.Accessibility.TextSize;
        driver.WaitUntil(() => GameWindowDriver.IsOpen(GlobalInfor.FrontMenu), "the front screen at start-up");
        // The layout audit compares buttons with the banner only while it is drawn, so the first
        // picture waits for it.
        driver.WaitUntil(() => AdsManager.instance?.bannerView?.IsDrawn == true, "the advert banner");
        Shot("01-front", "Front screen");
        driver.PressKey(Key.Tab);
        driver.PressKey(Key.Tab);
        driver.PressKey(Key.Tab);
        Shot("01c-front-keyboard", "Front screen on the keyboard: the ring on Play after three Tabs");
        driver.Hover(GlobalInfor.FrontMenu, "Panel/StartGame");
        // Hover has already settled the screen, so the picture is taken at once.
        Shot("01b-hover", "Front screen, the pointer on Play (hover)", settle: false);

        driver.Press(GlobalInfor.FrontMenu, "Top/Setting");
        Shot("02-settings", "Settings");
        driver.Press(GlobalInfor.SettingMenu, "BG/Access");
        Shot("02b-accessibility", "Accessibility page");
        driver.Press(GlobalInfor.AccessibilityMenu, "BG/TextRow/S150");
        Shot("02c-accessibility-150", "Accessibility page, text at 150%");
        driver.Press(GlobalInfor.AccessibilityMenu, "BG/Close");
        Shot("02d-settings-150", "Settings, text at 150%");
        driver.Press(GlobalInfor.SettingMenu, "BG/Close");
        Shot("02e-front-150", "Front screen, text at 150%");
        driver.Press(GlobalInfor.FrontMenu, "Top/Setting");
        driver.Press(GlobalInfor.SettingMenu, "BG/Access");
        // Puts back the size the run began with; the button names end in the percentage, as S150
        // does above.
        driver.Press(GlobalInfor.AccessibilityMenu, "BG/TextRow/S" + ScreenText.Number(startingTextSize));
        driver.Press(GlobalInfor.AccessibilityMenu, "BG/Close");
        driver.Press(GlobalInfor.SettingMenu, "BG/Skin");
        Shot("03-skins-backgrounds", "Skins: backgrounds");
        driver.Press(GlobalInfor.SkinMenu, "BG/Tabs/ThemeTab");
        Shot("04-skins-tiles", "Skins: tile sets");
        driver.Press(GlobalInfor.SkinMenu, "BG/Back");
        driver.Press(GlobalInfor.SettingMenu, "BG/Close");

        driver.Press(GlobalInfor.FrontMenu, "Bottom/Shop");
        Shot("05-store-boosters", "Store: boosters (opened from Shop)");
        driver.Press(GlobalInfor.StoreSubCoinMenu, "Undo/Buy");
        driver.WaitUntil(() => GameWindowDriver.IsOpen(GlobalInfor.MessageMenu), "the notice after buying without coins");
        // Gives the notice time to appear in full before it is pictured.
        driver.Frames(20);
        Shot("05b-store-notice", "Store: buying with 0 coins", settle: false);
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
        // Settle is content as soon as no tile reports moving, which could also be so between two
        // layers; the extra second or so of frames covers that gap.
        driver.Frames(60);
        Shot("09-play-start", "Level 1 at its start: the pointing hand and the goal");
        driver.PressKey(Key.Right);
        driver.PressKey(Key.Right);
        Shot("09a-play-keyboard", "Level 1 on the keyboard: the ring on a free tile after two arrows");

        // Three taps where the hand points clear the first triple: its burst, and the stars line.
        for (var tap = 0; tap < 3; tap++)
        {
            // The hand's target is read afresh for each tap, after the previous tile has stopped
            // flying.
            driver.Settle();
            var tips = driver.Scene.FindObjectOfType<FirstTimeTips>() ?? throw new InvalidOperationException("The play screen has no tips.");
            player.Press(tips.HandTarget ?? throw new InvalidOperationException("The hand points at nothing."));
        }
        // Waits until the burst is past its first moment. Settling would run at least 14 more
        // frames and could miss it, so the picture goes without.
        driver.WaitUntil(() => driver.Scene.FindObjectOfType<TripleBurst>() is { Age: > 0.12f }, "the burst of the first triple");
        Shot("09b-burst", "The first triple bursts; the line under the bar tells the stars", settle: false);

        driver.Press(GlobalInfor.GamePlayMenu, "Top/Pause");
        Shot("10-pause", "Pause, level 1");
        driver.Press(GlobalInfor.PauseMenu, "BG/Continue");

        player.Win();
        // Win returns only once the win screen is open, which Menu needs, as it throws for a
        // closed menu.
        var win = GameWindowDriver.Menu<WinMenu>(GlobalInfor.WinMenu);
        // The label counts up to the reward, so its text is compared with the final amount.
        driver.WaitUntil(() => win._Coin.Value == ScreenText.Number(win.Reward), "the coins to count up");
        Shot("11-win", "Win screen after level 1");
        driver.Press(GlobalInfor.WinMenu, "BG/Back");
        Shot("12-front-after-win", "Front screen after the win");

        // Small early boards hold few pictures and one layer; a player further on sees the rest.
        SkipAhead(AheadWorld, AheadLevel);
        driver.Press(GlobalInfor.FrontMenu, "Bottom/ToMap");
        Shot("13-world-map-ahead", $"World map, player in world {AheadWorld}");
        driver.Press(GlobalInfor.MapMenu, "Bottom/Continue");
        Shot("14-level-select-ahead", $"Level select, world {AheadWorld}");
        // Level 5 lies beyond the player's level 3 and so is locked. The press leaves the level
        // select open, and the next press can use it.
        driver.Press(GlobalInfor.MainMenu, "BG/Level" + (AheadLevel + 2));
        driver.Frames(20);
        Shot("14b-locked-level", "A locked level says which win opens it", settle: false);
        driver.Press(GlobalInfor.MainMenu, "BG/Level" + AheadLevel);
        driver.WaitUntil(() => GameWindowDriver.IsOpen(GlobalInfor.GamePlayMenu), "the play screen of the later level");
        driver.Settle();
        driver.Frames(60);
        // Three different pictures cannot form a triple, so they all stay in the bar for the shots
        // that follow.
        player.PlaceDifferent(3);
        Shot("15-play-mid", $"Level {AheadWorld} - {AheadLevel} mid-level: {BoardPlayer.InBarCount} in the bar, {BoardPlayer.CoveredCount} covered");
        // The page that sets it is only a step from the front screen; here the option is set as that page does.
        ChooseHighContrast(true);
        Shot("15c-play-high-contrast", "The same board with high-contrast tiles");
        // Back to the usual tiles for all later pictures.
        ChooseHighContrast(false);

        // Six different pictures and one slot: no triple within reach, the bar glows.
        player.PlaceDifferent(6 - BoardPlayer.InBarCount);
        // A press returns two frames after the pointer goes down, so the last tile needs more time
        // to reach the bar and the glow to show.
        driver.Frames(40);
        Shot("15b-bar-warning", $"{BoardPlayer.InBarCount} in the bar, no triple in reach: the bar glows", settle: false);

        player.Lose();
        Shot("16-lose", $"Lose screen: {BoardPlayer.DistinctPicturesInBar()} different pictures in the bar");

        // Revive is pressed only when an advert is ready, because the next wait expects one on the
        // screen.
        driver.WaitUntil(() => AdsManager.instance?.rewardedAd?.IsLoaded() == true, "the rewarded advert to load");
        driver.Press(GlobalInfor.LoseMenu, "BG/Revive");
        driver.WaitUntil(() => driver.Adverts.Showing is not null, "the rewarded advert after Revive");
        driver.Frames(30);
        // Settle waits for adverts to be gone, so settling here would work against the picture
        // being taken.
        Shot("16b-rewarded", "Rewarded advert (Revive)", settle: false);
        CloseAdvert();
        Shot("16c-revived", $"After the revive: {BoardPlayer.InBarCount} in the bar");
        // Loses the revived board again, since Replay is pressed on the lose screen.
        player.Lose();

        // Same order as for the rewarded advert: loaded first, then the press, then the wait until
        // it shows.
        driver.WaitUntil(() => AdsManager.instance?.interstitialAd?.IsLoaded() == true, "the interstitial to load");
        driver.Press(GlobalInfor.LoseMenu, "BG/Replay");
        driver.WaitUntil(() => driver.Adverts.Showing is not null, "the interstitial after Replay");
        driver.Frames(30);
        Shot("17-interstitial", "Interstitial advert over the play screen (Replay)", settle: false);
        CloseAdvert();

        driver.Press(GlobalInfor.GamePlayMenu, "Top/Pause");
        driver.Press(GlobalInfor.PauseMenu, "BG/Home");
        driver.WaitUntil(() => GameWindowDriver.IsOpen(GlobalInfor.FrontMenu), "the front screen after Home");

        // Resize settles the new layout itself before the picture.
        driver.Resize(900, 700);
        Shot("18-front-900x700", "Front screen, window 900x700");
        driver.Resize(1080, 1920);
        Shot("19-front-1080x1920", "Front screen, window 1080x1920");

        // A wide desktop window: the screens keep their columns centred and the background whole.
        driver.Resize(1280, 720);
        Shot("20-front-landscape", "Front screen, window 1280x720");
        driver.Press(GlobalInfor.FrontMenu, "Bottom/ToMap");
        Shot("21-map-landscape", "World map, window 1280x720");
        driver.Press(GlobalInfor.MapMenu, "Bottom/Continue");
        // The level was lost and never won, so the save still stands at it and it can be opened
        // again.
        driver.Press(GlobalInfor.MainMenu, "BG/Level" + AheadLevel);
        driver.WaitUntil(() => GameWindowDriver.IsOpen(GlobalInfor.GamePlayMenu), "the play screen in the wide window");
        driver.Settle();
        driver.Frames(60);
        player.PlaceDifferent(2);
        Shot("22-play-landscape", "Play screen, window 1280x720");
        driver.Resize(540, 960);
    }

    /// <summary>
    /// The save of a player who won every level before <paramref name="level"/> of
    /// <paramref name="world"/> with three stars; the front screen shows what it read when it opened.
    /// </summary>
    private static void SkipAhead(int world, int level)
    {
        var record = GameData.I.mSaveData!;
        // Used as the level's number counted from the very first level, so the levels already won
        // are one fewer.
        var absolute = Utility.CalculateRelativeLevel(world, level);
        record.world = world;
        record.level = level;
        record.coin = 480;
        // One entry per level up to the current one, which has no stars yet: number 5 gives 3, 3,
        // 3, 3, 0. The number must be at least 1, as Repeat throws on a negative count.
        record.stars = Enumerable.Repeat(3, absolute - 1).Append(0).ToList();
        GameData.I.DataChanged = true;
        // Closed and opened again so that it reads the new record; the front screen must be the
        // open menu when this is called.
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        CanvasManager.Push(GlobalInfor.FrontMenu, null);
    }

    /// <summary>
    /// Changes the settings shared by the whole game, so the option stays on for later pictures
    /// until this is called with false.
    /// </summary>
    private static void ChooseHighContrast(bool on)
    {
        var settings = DesktopSettings.Current;
        settings.Accessibility.HighContrast = on;
        settings.Accessibility.Apply();
    }

    /// <summary>Waits out the countdown and presses the close control, as a player would.</summary>
    private void CloseAdvert()
    {
        // The close control may be missing or inactive during the countdown; both keep the wait
        // going, with a limit of 1200 frames instead of the usual 900.
        driver.WaitUntil(() => driver.Scene.Find("AdOverlay/Close") is { ActiveInHierarchy: true }, "the advert's close control", 1200);
        // PressPath is needed here: Press settles first, and Settle waits for the very advert that
        // this press is meant to close.
        driver.PressPath(driver.Scene.Find("AdOverlay/Close")!.Path);
        driver.Settle();
    }

    /// <summary>
    /// Pass false for settle when the subject is short-lived or an advert is showing. Shoot still
    /// runs three frames before saving, so the picture is slightly later than the call.
    /// </summary>
    private void Shot(string name, string caption, bool settle = true)
    {
        if (settle)
        {
            driver.Settle();
        }
        driver.Shoot(name, caption);
    }
}
