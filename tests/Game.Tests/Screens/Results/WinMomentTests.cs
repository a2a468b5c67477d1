using Game.Tests.Scenes;
using Game.Tests.Screens.Play;
using Threefold;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Results;

/// <summary>
/// Between the last triple and the win screen the board still shows its play screen for a moment;
/// a screen the player opens from it then must not outlive the level.
/// </summary>
[Collection(GameSceneCollection.Name)]
public class WinMomentTests
{
    [Theory]
    [InlineData("GamePlayMenu/Top/Pause", "PauseMenu", "WinMenu/BG/Next")]
    [InlineData("GamePlayMenu/Top/Pause", "PauseMenu", "WinMenu/BG/Back")]
    [InlineData("GamePlayMenu/Top/Boosters/Hint", "StoreMenu", "WinMenu/BG/Next")]
    public void a_screen_opened_just_before_the_win_screen_does_not_stay_over_the_next_screen(string button, string opened, string exit)
    {
        using var game = new ScreenHost(player: p => p.hint = 0);
        game.Click("FrontMenu/Panel/StartGame");
        game.ClearTheLastTriple();

        game.Host.Click(ScreenHost.MenuLayer + button);
        Assert.True(ScreenHost.IsOpen(opened));
        Assert.True(game.Host.RunUntil(() => ScreenHost.IsOpen(GlobalInfor.WinMenu), 5f));
        Assert.False(ScreenHost.IsOpen(opened), opened + " is left open under the win screen");

        game.Click(exit);
        game.WaitForInput();
        Assert.False(ScreenHost.IsOpen(opened));
        Assert.Single(CanvasManager.OpenedUIStack[(int)eUILayer.Menu]);
        Assert.Empty(CanvasManager.OpenedUIStack[(int)eUILayer.Popup]);
    }

    [Fact]
    public void the_skins_frame_opened_from_that_pause_screen_closes_with_it_and_its_page()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Panel/StartGame");
        game.ClearTheLastTriple();

        // The pause screen's skins button, reached while the last tiles land.
        CanvasManager.Push(GlobalInfor.PauseMenu, new object[] { game.Play.Level });
        CanvasManager.Push(GlobalInfor.SkinMenu, null);
        Assert.True(game.Host.RunUntil(() => ScreenHost.IsOpen(GlobalInfor.WinMenu), 5f));

        game.Click("WinMenu/BG/Back");
        game.WaitForInput();
        Assert.Equal(new[] { GlobalInfor.FrontMenu }, CanvasManager.OpenedUIStack[(int)eUILayer.Menu].Select(m => m.UIIdentifier));
        Assert.Empty(CanvasManager.OpenedUIStack[(int)eUILayer.Popup]);
    }

    [Fact]
    public void leaving_the_level_right_after_the_last_triple_wins_nothing()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Panel/StartGame");
        game.ClearTheLastTriple();

        // The way out a player takes, pause then home, before the last three have shrunk (the
        // pause screen's own pop-in would hold the tap longer than that, so it is called).
        game.Host.Click(ScreenHost.MenuLayer + "GamePlayMenu/Top/Pause");
        ScreenHost.Menu<PauseMenu>(GlobalInfor.PauseMenu).BackToHome();
        game.Host.Run(1f);

        Assert.False(ScreenHost.IsOpen(GlobalInfor.WinMenu), "a level that was left was won");
        Assert.True(ScreenHost.IsOpen(GlobalInfor.FrontMenu));
    }
}
