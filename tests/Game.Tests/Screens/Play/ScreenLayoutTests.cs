/*
 * Checks the geometry of the play screen on a headless 540 by 960 host. Each test builds its own
 * ScreenHost, taps StartGame and reads positions from the live UI. One compares the time bar's
 * marks with its star thresholds; the other looks for buttons that are too small or too low, then
 * taps a tile to show that presses get through.
 */
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Play;

[Collection(GameSceneCollection.Name)]
public class ScreenLayoutTests
{
    [Fact]
    public void the_play_screen_carries_the_time_bar_with_its_marks_and_stars()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Panel/StartGame");
        var bar = game.TimeBar;
        Assert.Equal(3, bar.Star.Count);
        Assert.Equal(3, bar.Filling.Count);
        Assert.Equal(new[] { 60f, 150f, 240f }, bar.star);
        // Marks at 20, 50 and 80 % of the bar, and each star centred on its mark.
        var w = bar.Owner.GetComponent<RectTransform>()!.Rect.Width;
        for (var i = 0; i < 3; i++)
        {
            var mark = bar.Star[i].RectTransform;
            // X is measured from the bar's centre, so its left edge is -w/2; the threshold 60 of
            // 300 lands at -0.5w + 0.2w = -0.3w.
            Assert.Equal(-w / 2f + w * bar.star[i] / 300f, mark.AnchoredPosition.X, 3);
            var star = bar.Filling[i].Owner.Parent!.GetComponent<RectTransform>()!;
            Assert.Equal(mark.GetScreenRect().Center.X, star.GetScreenRect().Center.X, 1);
        }
        Assert.Equal(bar.mask.RectTransform.Rect.Width, bar.originalSize);
    }

    [Fact]
    public void the_taps_of_the_play_screen_reach_the_board_and_its_buttons_are_out_of_the_banner_strip()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Panel/StartGame");
        game.WaitForInput();
        var elements = game.Scene.DescribeUi().Where(e => e.Path.Contains("/GamePlayMenu")).ToList();
        // A menu root that caught presses would take the taps meant for the tiles.
        Assert.False(elements.Single(e => e.Path.EndsWith("/GamePlayMenu", StringComparison.Ordinal)).CatchesPresses);
        foreach (var button in elements.Where(e => e.Interactable is not null))
        {
            // The window is half the reference size.
            Assert.True(button.ScreenRect.Width >= 60f && button.ScreenRect.Height >= 60f, button.Path + " is too small to tap");
            Assert.True(button.ScreenRect.YMax <= 960f - 80f, button.Path + " lies in the banner strip");
        }
        var tile = game.FreeTiles().First();
        game.TapTile(tile);
        Assert.True(tile.GetComponent<TileInGame>()!.selected);
    }
}
