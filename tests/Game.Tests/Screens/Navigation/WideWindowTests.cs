/*
 * Opens each screen in a 1920 by 1080 window and measures what is drawn against the width of the
 * centred column. The routes in Screens start from the front screen of a fresh host, and the
 * theory takes its cases from their names. A second test checks that the board and the top group
 * of the play screen share the window's middle.
 */
using Game.Tests.Scenes;
using Game.Tests.Screens.Play;
using Threefold;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Navigation;

/// <summary>A wide desktop window: every screen keeps its column of the reference width, centred; only full-screen dims span it.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class WideWindowTests
{
    private const int Width = 1920;
    private const int Height = 1080;

    /// <summary>
    /// Clicks that lead from the front screen to each screen under test; the front screen itself
    /// needs none.
    /// </summary>
    private static readonly Dictionary<string, Action<ScreenHost>> Screens = new()
    {
        ["front screen"] = _ => { },
        ["world map"] = g => g.Click("FrontMenu/Bottom/ToMap"),
        ["level select"] = g =>
        {
            g.Click("FrontMenu/Bottom/ToMap");
            g.Click("MapMenu/List/Content/World1");
        },
        ["store"] = g => g.Click("FrontMenu/Bottom/Shop"),
        ["settings"] = g => g.Click("FrontMenu/Top/Setting"),
        ["play screen"] = g => g.Click("FrontMenu/Panel/StartGame"),
        ["pause screen"] = g =>
        {
            g.Click("FrontMenu/Panel/StartGame");
            g.Click("GamePlayMenu/Top/Pause");
        },
    };

    /// <summary>
    /// Only the names are theory data, and the test looks the route up again, so a new entry in
    /// Screens becomes a case by itself.
    /// </summary>
    public static TheoryData<string> ScreenNames => new(Screens.Keys);

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void no_element_of_a_screen_stretches_across_a_wide_window(string screen)
    {
        using var game = new ScreenHost();
        // The resize comes before the clicks, so the screens are opened at the wide size.
        game.Host.Resize(Width, Height);
        Screens[screen](game);
        game.WaitForInput();
        // The reference width in window pixels plus one pixel for rounding: a scale of 0.5 gives
        // 541. Wider elements fail unless they are at least 864 pixels tall, which is 0.8 of the
        // window height.
        var column = 1080f * Canvas.ScaleFactorFor(game.Scene.Screen) + 1f;

        // What is drawn: pictures and texts of the menus (empty holders of corner buttons draw nothing).
        var stretched = game.Scene.FindObjectsOfType<Graphic>()
            .Where(g => g.IsEnabledAndActive && g.Owner.Path.StartsWith("Canvas/UI/", StringComparison.Ordinal))
            .Select(g => (g.Owner.Path, Rect: g.RectTransform.GetScreenRect()))
            .Where(e => e.Rect.Width > column)
            // A dim or a blocker covers the whole window, as it should.
            .Where(e => e.Rect.Height < Height * 0.8f)
            .Select(e => e.Path)
            .ToList();

        // Comparing a list of paths rather than a count makes a failure name the elements that
        // stretched.
        Assert.Empty(stretched);
    }

    [Fact]
    public void in_a_wide_window_the_board_and_the_play_screens_top_group_sit_in_the_middle()
    {
        using var game = new ScreenHost();
        game.Host.Resize(Width, Height);
        game.Click("FrontMenu/Panel/StartGame");
        game.WaitForInput();
        var camera = game.Scene.MainCamera!;

        // Tile centres in window pixels; halfway between the leftmost and the rightmost is taken
        // as the middle of the board.
        var xs = game.Tiles.Select(t => camera.WorldToScreen(new System.Numerics.Vector2(t.Transform.Position.X, t.Transform.Position.Y)).X).ToList();
        var top = game.Play.Owner.Children.Single(c => c.Name == "Top").GetComponent<RectTransform>()!.GetScreenRect();

        // Precision 0 rounds both sides to whole pixels, so 960.4 passes and 960.6 does not.
        Assert.Equal(Width / 2f, (xs.Min() + xs.Max()) / 2f, 0);
        Assert.Equal(Width / 2f, top.Center.X, 0);
        Assert.True(top.Width < Width / 2f, "the top group stretched");
    }
}
