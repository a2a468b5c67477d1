/*
 * Drives one real window through the front screen, the world map and the level select, first with
 * a player part of the way through and then with every world complete. Each stop follows the same
 * order: change the screen, let it settle, save a picture, and in the first half also sample
 * pixels for the colours that tell open from locked. The save record is edited in place, so a menu
 * has to be opened again before its picture can show the new values.
 */
using Game.Tests.Scenes;
using Game.Tests.Window;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.Raylib;
using Threefold.Engine.UI;
using Threefold.TestSupport;
using Vorrel;
using Vorrel.UI;

namespace Game.Tests.Screens.Navigation;

/// <summary>
/// The three navigation screens drawn by the real window. Each screen is saved as a picture, kept
/// in THREEFOLD_SCREENSHOTS when that names a folder, for looking at them.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class NavigationWindowTests() : GameWindowTest("navigation-window")
{
    private void Save(RaylibHost host, string name) => host.SaveScreenshot(Path.Combine(Folder, name + ".png"));

    /// <summary>Runs frames until no pop animation holds the blocker, then a few more.</summary>
    private static void Settle(RaylibHost host)
    {
        // The wait is capped at 240 frames, so a blocker that never leaves ends the loop instead
        // of hanging the test; the caller is not told.
        for (var i = 0; i < 240 && CanvasManager.IsSpecificUIShown(GlobalInfor.EmptyMenu) is not null; i++)
        {
            host.RunFrame();
        }
        for (var i = 0; i < 5; i++)
        {
            host.RunFrame();
        }
    }

    /// <summary>The colour of the window at a point of an element (0..1 from its top left).</summary>
    private static (byte R, byte G, byte B) PixelAt(RaylibHost host, string path, float across = 0.5f, float down = 0.5f)
    {
        var rect = host.Scene.FindElement(path).GetScreenRect();
        // The point is cut down to whole pixels: a rect at X 100 and 50 wide, with across 0.2,
        // reads column 110. An across or down of 1 lands on the edge just past the element.
        var (r, g, b, _) = host.CaptureScreen()[(int)(rect.X + across * rect.Width), (int)(rect.Y + down * rect.Height)];
        return (r, g, b);
    }

    [WindowFact]
    public void the_navigation_screens_are_drawn_in_the_window()
    {
        using var host = new RaylibHost(GameScene.Build(new Scene("Game")), new RaylibHostOptions { FitToMonitor = false, EnableAudio = false, Title = "Threefold navigation" });
        host.Open();
        host.Run(3);
        var record = GameData.I.mSaveData!;
        record.world = 3;
        record.level = 4;
        record.coin = 240;
        // 28 values cycling 1, 2, 3, 0, then a 0 for the level not yet won.
        record.stars = Enumerable.Range(1, 28).Select(n => n % 4).Append(0).ToList();
        // The front menu is closed and pushed again so that it opens on the record just edited.
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        CanvasManager.Push(GlobalInfor.FrontMenu, null);
        Settle(host);
        Save(host, "front");
        var play = PixelAt(host, "Canvas/UI/Menu/FrontMenu/Panel/StartGame");
        Assert.True(play.G > play.R && play.G > play.B, $"the play button should be green, is {play}");

        ((FrontMenu)CanvasManager.IsSpecificUIShown(GlobalInfor.FrontMenu)!).GotoMap();
        Settle(host);
        Save(host, "map");
        var locked = PixelAt(host, "Canvas/UI/Menu/MapMenu/List/Content/World4/Lock");
        var open = PixelAt(host, "Canvas/UI/Menu/MapMenu/List/Content/World3/Open");
        // World 3 is the player's world and world 4 the next, so the two cards lie on either side
        // of the lock.
        Assert.NotEqual(locked, open);

        // This reference is used again after the map has been closed and reopened, so the test
        // relies on the menu object being kept.
        var map = (MapMenu)CanvasManager.IsSpecificUIShown(GlobalInfor.MapMenu)!;
        map.GotoActionPhase(3);
        Settle(host);
        Save(host, "levelselect");
        // Beside the lock and above the star slots the cell itself shows.
        var lockedLevel = PixelAt(host, "Canvas/UI/Menu/MainMenu/BG/Level10", 0.2f, 0.4f);
        var frontier = PixelAt(host, "Canvas/UI/Menu/MainMenu/BG/Level4", 0.2f, 0.4f);
        Assert.True(frontier.R > frontier.B, $"the frontier level should be orange, is {frontier}");
        // Grey has nearly equal channels: (150, 150, 160) differs by 10 and passes, while an
        // orange is far apart in red and blue.
        Assert.True(Math.Abs(lockedLevel.R - lockedLevel.B) < 40, $"a locked level should be grey, is {lockedLevel}");

        ((MainMenu)CanvasManager.IsSpecificUIShown(GlobalInfor.MainMenu)!).PopOut();
        Settle(host);
        map.BackToFront();
        // One world past the last is how the record says that every world is complete.
        record.world = NavigationHost.WorldCount + 1;
        record.level = 1;
        record.stars = Enumerable.Repeat(3, 1000).Append(0).ToList();
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        CanvasManager.Push(GlobalInfor.FrontMenu, null);
        Settle(host);
        Save(host, "front_complete");
        ((FrontMenu)CanvasManager.IsSpecificUIShown(GlobalInfor.FrontMenu)!).GotoMap();
        Settle(host);
        Save(host, "map_complete");
        // Wider than tall, to see how the map and front screens sit in such a window; the portrait
        // size comes back before the last picture.
        host.SetWindowSize(900, 700);
        Settle(host);
        Save(host, "map_wide");
        map.BackToFront();
        Settle(host);
        Save(host, "front_wide");
        host.SetWindowSize(540, 960);
        ((FrontMenu)CanvasManager.IsSpecificUIShown(GlobalInfor.FrontMenu)!).GotoMap();
        Settle(host);
        map.GotoActionPhase(NavigationHost.WorldCount);
        Settle(host);
        Save(host, "levelselect_full");
    }
}
