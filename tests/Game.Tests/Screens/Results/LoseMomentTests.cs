/*
 * Checks the overlap of pausing and losing: the pause screen is opened while the last tile is
 * still travelling, the lose screen must replace it, and either exit must leave a single menu
 * open.
 */
using Game.Tests.Scenes;
using Game.Tests.Screens.Play;
using Threefold;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Results;

/// <summary>The seventh tile is still on its way to the bar when the player pauses.</summary>
[Collection(GameSceneCollection.Name)]
public class LoseMomentTests
{
    [Theory]
    [InlineData("LoseMenu/BG/Replay")]
    [InlineData("LoseMenu/BG/Back")]
    public void a_pause_screen_opened_as_the_bar_fills_does_not_stay_over_the_next_screen(string exit)
    {
        using var game = new ScreenHost();
        // Enough pictures and free tiles to fill the bar without a triple.
        game.Board.world = 4;
        game.Board.level = 10;
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { 61 });
        game.FillTheBar();
        Assert.False(ScreenHost.IsOpen(GlobalInfor.EmptyMenu), "the seventh tile landed before the pause could be tapped");

        // Taps through Host directly, because ScreenHost.Click first steps a frame and waits for
        // the blocker to go, which could let the seventh tile land before the pause.
        game.Host.Click(ScreenHost.MenuLayer + "GamePlayMenu/Top/Pause");
        Assert.True(ScreenHost.IsOpen(GlobalInfor.PauseMenu));
        Assert.True(game.Host.RunUntil(() => ScreenHost.IsOpen(GlobalInfor.LoseMenu), 5f));
        Assert.False(ScreenHost.IsOpen(GlobalInfor.PauseMenu), "the pause screen is left open under the lose screen");

        game.Click(exit);
        if (game.Adverts.Showing is not null)
        {
            game.CloseAdvert();
        }
        game.WaitForInput();
        // Leaving may bring up an advert, so the stack is counted after it is closed; a forgotten
        // pause screen would make two entries.
        Assert.Single(CanvasManager.OpenedUIStack[(int)eUILayer.Menu]);
    }
}
