/*
 * Sends the scene a loss and a return of application focus and checks the pause screen, the
 * level's clock and the music in between and afterwards. Each test brings the game to a starting
 * state by clicks, then calls LeaveAndComeBack, whose callback holds the checks for the time away.
 * Leaving silences the music on every screen, but opens the pause screen only over a level in
 * play.
 */
using Game.Tests.Scenes;
using Game.Tests.Screens.Play;
using Threefold;
using Vorrel.UI;

namespace Game.Tests.Screens.Keys;

/// <summary>What the game does when the player leaves its window (another window, minimised) and comes back.</summary>
[Collection(GameSceneCollection.Name)]
public sealed class WindowFocusTests
{
    private static bool MusicPlaying => AudioManager.instance!.Sound!.IsPlaying;

    /// <summary>
    /// The callback runs after the game has had time to react to the loss of focus and before focus
    /// returns, so its assertions see the state while away.
    /// </summary>
    private static void LeaveAndComeBack(ScreenHost game, Action whileAway)
    {
        game.Scene.SendApplicationFocus(false);
        game.Host.Run(1f);
        whileAway();
        game.Scene.SendApplicationFocus(true);
        game.WaitForInput();
    }

    [Fact]
    public void leaving_the_window_during_a_level_pauses_it_and_the_music_and_the_pause_screen_waits_on_return()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Panel/StartGame");
        game.WaitForInput();
        game.Host.Run(1f);
        Assert.True(MusicPlaying);

        LeaveAndComeBack(game, () =>
        {
            Assert.True(ScreenHost.IsOpen(GlobalInfor.PauseMenu));
            Assert.True(game.TimeBar.onPause);
            Assert.False(MusicPlaying);
        });

        // Coming back restarts the music but leaves the level paused.
        Assert.True(ScreenHost.IsOpen(GlobalInfor.PauseMenu));
        Assert.True(game.TimeBar.onPause);
        Assert.True(MusicPlaying);
    }

    [Fact]
    public void leaving_the_window_with_the_timer_running_keeps_the_remaining_time()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Panel/StartGame");
        game.WaitForInput();
        game.Click("GamePlayMenu/Top/Pause");
        game.Click("PauseMenu/BG/Continue");
        game.Host.Run(1f);
        var remaining = game.TimeBar.current;

        // The helper's own 1 and these 5 pass while the window is away, yet the clock must match
        // to two decimals.
        LeaveAndComeBack(game, () => game.Host.Run(5f));

        Assert.Equal(remaining, game.TimeBar.current, 2);
    }

    [Theory]
    [InlineData("front screen")]
    [InlineData("store over the level")]
    [InlineData("win screen")]
    public void leaving_the_window_outside_a_level_in_play_opens_no_pause_screen(string where)
    {
        // With no undo left, pressing the Undo button opens the store, which the second case
        // needs.
        using var game = new ScreenHost(player: p => p.undo = 0);
        if (where != "front screen")
        {
            game.Click("FrontMenu/Panel/StartGame");
        }
        if (where == "store over the level")
        {
            game.Click("GamePlayMenu/Top/Boosters/Undo");
            Assert.True(ScreenHost.IsOpen(GlobalInfor.StoreMenu));
        }
        if (where == "win screen")
        {
            game.WinByTapping();
        }
        game.WaitForInput();

        LeaveAndComeBack(game, () => Assert.False(MusicPlaying));

        Assert.False(ScreenHost.IsOpen(GlobalInfor.PauseMenu));
        Assert.True(MusicPlaying);
    }

    [Fact]
    public void music_switched_off_in_the_settings_stays_off_after_the_player_comes_back()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Top/Setting");
        game.Click("SettingMenu/BG/Music");
        Assert.False(MusicPlaying);

        // Nothing to check while away: the return itself must not switch the music back on.
        LeaveAndComeBack(game, () => { });

        Assert.False(MusicPlaying);
    }
}
