using Threefold.TestSupport;
using System.Numerics;
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.Raylib;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Window;

/// <summary>
/// The whole game in the real window, played with the real X pointer (xdotool): from start-up
/// into level 1 with the front screen's Play button, then pause and home. Each step checks the
/// open menus and the drawn colours of what is on screen.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class StartUpToLevelAndHomeWindowTests() : GameWindowTest("startup-window")
{
    private const string Title = "Threefold start-up window test";

    [PointerWindowFact]
    public void the_player_goes_from_start_up_into_a_level_and_back_home_with_the_real_pointer()
    {
        using var host = OpenGame(Title, out var window);

        Settle(host);
        Assert.Equal(new[] { GlobalInfor.FrontMenu }, OpenMenus());
        AssertDrawn(host, GlobalInfor.FrontMenu, "Panel/StartGame", 0.95f, IsGreen, "the front screen's Play button");

        Press(host, window, GlobalInfor.FrontMenu, "Panel/StartGame", () => IsOpen(GlobalInfor.GamePlayMenu));
        Settle(host);
        Assert.Equal(new[] { GlobalInfor.GamePlayMenu }, OpenMenus());
        Assert.Equal((1, 1), (BoardManager.instance.world, BoardManager.instance.level));
        Assert.Contains(BoardManager.instance.gameTiles ?? Array.Empty<SceneObject>(), SceneObject.Exists);
        AssertDrawn(host, GlobalInfor.GamePlayMenu, "Top/Pause", 0.12f, IsBlue, "the play screen's pause button");
        var boardBackground = Brightness(host.CaptureScreen(), BackgroundPoint(host));

        Press(host, window, GlobalInfor.GamePlayMenu, "Top/Pause", () => IsOpen(GlobalInfor.PauseMenu));
        Settle(host);
        Assert.Equal(new[] { GlobalInfor.GamePlayMenu, GlobalInfor.PauseMenu }, OpenMenus());
        AssertDrawn(host, GlobalInfor.PauseMenu, "BG/Continue", 0.95f, IsGreen, "the pause screen's Continue button");
        AssertDrawn(host, GlobalInfor.PauseMenu, "BG/Home", 0.95f, IsBlue, "the pause screen's Home button");
        var dimmed = Brightness(host.CaptureScreen(), BackgroundPoint(host));
        Assert.True(dimmed < boardBackground * 0.7f, $"the pause screen should dim the board behind it ({dimmed} against {boardBackground})");

        Press(host, window, GlobalInfor.PauseMenu, "BG/Home", () => IsOpen(GlobalInfor.FrontMenu));
        Settle(host);
        Assert.Equal(new[] { GlobalInfor.FrontMenu }, OpenMenus());
        Assert.DoesNotContain(BoardManager.instance.gameTiles ?? Array.Empty<SceneObject>(), SceneObject.Exists);
        AssertDrawn(host, GlobalInfor.FrontMenu, "Panel/StartGame", 0.95f, IsGreen, "the front screen's Play button after Home");
        var home = Brightness(host.CaptureScreen(), BackgroundPoint(host));
        Assert.True(home > dimmed, $"the front screen should be drawn without the pause screen's dimming ({home} against {dimmed})");
    }

    private static bool IsOpen(string identifier) => CanvasManager.IsSpecificUIShown(identifier) is not null;

    /// <summary>Every open menu of every layer, lowest layer first, each layer in push order.</summary>
    private static string?[] OpenMenus() =>
        CanvasManager.OpenedUIStack.SelectMany(layer => layer).Select(menu => menu.UIIdentifier).ToArray();

    /// <summary>Frames until no pop animation holds the blocker, then a few more for the menus' start-up.</summary>
    private static void Settle(RaylibHost host)
    {
        Assert.True(RunUntil(host, () => !IsOpen(GlobalInfor.EmptyMenu)), "a pop animation never ended");
        host.Run(10);
    }

    /// <summary>Presses the element's centre with the X pointer, then moves the pointer away from every button.</summary>
    private static void Press(RaylibHost host, string window, string menu, string element, Func<bool> done)
    {
        Press(host, window, ElementRect(host, menu, element).Center, done, $"pressing {element} of {menu}");
        MovePointer(window, 5, 300);
    }

    private static Rect ElementRect(RaylibHost host, string menu, string element)
    {
        var open = CanvasManager.IsSpecificUIShown(menu);
        Assert.True(open is not null, menu + " is not open");
        return host.Scene.FindElement(open!.Owner.Path + "/" + element).GetScreenRect();
    }

    /// <summary>The colour on the middle line of an element, <paramref name="across"/> of its width from the left.</summary>
    private static void AssertDrawn(RaylibHost host, string menu, string element, float across, Func<(int R, int G, int B), bool> expected, string what)
    {
        var rect = ElementRect(host, menu, element);
        var (r, g, b, _) = host.CaptureScreen()[(int)(rect.X + rect.Width * across), (int)rect.Center.Y];
        Assert.True(expected((r, g, b)), $"{what} is drawn as ({r}, {g}, {b})");
    }

    /// <summary>A point of the board's background beside the menus: the left edge, a little above the middle.</summary>
    private static (int X, int Y) BackgroundPoint(RaylibHost host) => (8, host.Scene.Screen.Height * 2 / 5);

    private static float Brightness(ScreenPixels pixels, (int X, int Y) at)
    {
        var (r, g, b, _) = pixels[at.X, at.Y];
        return (r + g + b) / 3f;
    }

    private static bool IsGreen((int R, int G, int B) c) => c.G > c.R + 30 && c.G > c.B + 30;

    private static bool IsBlue((int R, int G, int B) c) => c.B > c.R + 60 && c.B > c.G + 20;
}
