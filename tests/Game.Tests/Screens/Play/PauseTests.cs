/*
 * Opens the pause screen over level 1 and checks what each of its buttons does to the timer, the
 * board and the open screens. The timer normally waits at 300 for the first triple, so the tests
 * differ in whether the pause comes before that triple, while its last tile is in flight, or after
 * it. PauseLevelOne gives the first case; the other two play a triple before they press Pause.
 * Time moves only when a test runs the host's frames, which is why the remaining seconds can be
 * compared so closely.
 */
using Game.Tests.Scenes;
using Threefold;
using Vorrel.UI;

namespace Game.Tests.Screens.Play;

/// <summary>The pause screen over a level and the timer actions of its buttons.</summary>
[Collection(GameSceneCollection.Name)]
public class PauseTests
{
    /// <summary>
    /// No tile is tapped before the pause, so the timer still stands at 300 and there has been no
    /// match. The adverts are loaded, which lets the tests tell buttons that show one from those
    /// that do not.
    /// </summary>
    private static ScreenHost PauseLevelOne()
    {
        var game = new ScreenHost();
        game.WaitForAdvertsLoaded();
        game.Click("FrontMenu/Panel/StartGame");
        game.Click("GamePlayMenu/Top/Pause");
        Assert.True(ScreenHost.IsOpen(GlobalInfor.PauseMenu));
        return game;
    }

    [Fact]
    public void pausing_shows_the_level_and_stops_the_timer()
    {
        using var game = PauseLevelOne();
        var pause = ScreenHost.Menu<PauseMenu>(GlobalInfor.PauseMenu);
        Assert.Equal("1 - 1", pause._Level.Value);
        Assert.Equal(1, pause.Level);
        Assert.True(game.TimeBar.onPause);
        Assert.True(ScreenHost.IsOpen(GlobalInfor.GamePlayMenu));
    }

    [Fact]
    public void continue_before_the_first_triple_sets_the_timer_running()
    {
        using var game = PauseLevelOne();

        game.Click("PauseMenu/BG/Continue");

        Assert.False(ScreenHost.IsOpen(GlobalInfor.PauseMenu));
        Assert.Null(game.Adverts.Showing);
        Assert.Contains(game.Audio.Played, p => p.Clip == "button");
        // Continue starts the timer even though no triple has been cleared, which otherwise is
        // what sets it going.
        Assert.False(game.TimeBar.onPause);
        game.Host.Run(1f);
        Assert.False(game.Board.AlreadyFirstMatch);
        // One second off 300 leaves about 299; the range allows for the frames that run around the
        // click.
        Assert.InRange(game.TimeBar.current, 298f, 299.5f);
    }

    [Fact]
    public void a_first_triple_that_lands_under_the_pause_screen_leaves_the_timer_paused_until_continue()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Panel/StartGame");
        var picture = game.FreeTiles().GroupBy(t => t.GetComponent<Threefold.Engine.SpriteRenderer>()!.Sprite).First(g => g.Count() >= 3);
        foreach (var tile in picture.Take(3))
        {
            game.TapTile(tile);
        }
        // The third tile is still flying when the player pauses.
        Assert.False(game.Board.AlreadyFirstMatch);
        game.Click("GamePlayMenu/Top/Pause");
        // The tile goes on flying under the pause screen, so the match does happen there. It must
        // not start the timer, as it would in open play.
        Assert.True(game.Host.RunUntil(() => game.Board.AlreadyFirstMatch, 3f));
        game.Host.Run(1f);
        Assert.True(game.TimeBar.onPause, "the timer runs under the pause screen");
        Assert.Equal(300f, game.TimeBar.current);

        game.Click("PauseMenu/BG/Continue");
        game.Host.Run(1f);
        // The time spent under the pause screen is not taken off: from 300, only the second after
        // Continue is missing.
        Assert.InRange(game.TimeBar.current, 298.8f, 299.2f);
    }

    [Fact]
    public void continue_after_the_first_triple_keeps_the_remaining_time()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Panel/StartGame");
        var picture = game.FreeTiles().GroupBy(t => t.GetComponent<Threefold.Engine.SpriteRenderer>()!.Sprite).First(g => g.Count() >= 3);
        foreach (var tile in picture.Take(3))
        {
            game.TapTile(tile);
        }
        Assert.True(game.Host.RunUntil(() => game.Board.AlreadyFirstMatch, 3f));
        game.Host.Run(2f);
        game.Click("GamePlayMenu/Top/Pause");
        // Read under the pause screen, this is the value that has to be exactly the same two
        // seconds later.
        var paused = game.TimeBar.current;
        game.Host.Run(2f);
        Assert.Equal(paused, game.TimeBar.current);

        game.Click("PauseMenu/BG/Continue");
        game.Host.Run(1f);
        // About one second less than at the pause, give or take 0.2. A timer reset to 300 or
        // charged for the pause would miss this range.
        Assert.InRange(game.TimeBar.current, paused - 1.2f, paused - 0.8f);
    }

    [Fact]
    public void restart_shows_an_interstitial_and_starts_the_same_level_with_a_timer_that_waits()
    {
        using var game = PauseLevelOne();
        // A tile of the old board is kept because the level number and the caption are the same
        // after a restart; only its destruction shows that the board was built anew.
        var first = game.Tiles.First();
        game.Click("PauseMenu/BG/Restart");

        Assert.Same(AdsManager.instance!.interstitialAd, game.Adverts.Showing);
        game.CloseAdvert();
        Assert.False(ScreenHost.IsOpen(GlobalInfor.PauseMenu));
        Assert.True(first.IsDestroyed, "the old board is cleared");
        Assert.Equal("Level 1 - 1", game.Play._Level.Value);
        Assert.Equal(1, game.Board.CurrentLevel);
        Assert.NotEmpty(game.Tiles);
        game.Host.Run(1f);
        Assert.True(game.TimeBar.onPause, "a restart waits for the first triple");
        Assert.Equal(300f, game.TimeBar.current);
    }

    [Fact]
    public void home_leaves_the_level_for_the_front_screen_and_the_time_bar_stops_with_the_play_screen()
    {
        using var game = PauseLevelOne();
        // Held from before the click, so that the checks below look at the same bar after its
        // screen has closed.
        var timeBar = game.TimeBar;

        game.Click("PauseMenu/BG/Home");

        Assert.Null(game.Adverts.Showing);
        Assert.True(ScreenHost.IsOpen(GlobalInfor.FrontMenu));
        Assert.False(ScreenHost.IsOpen(GlobalInfor.GamePlayMenu));
        Assert.False(ScreenHost.IsOpen(GlobalInfor.PauseMenu));
        Assert.Null(game.Board.gameTiles);
        // The restart leaves the timer running, but it lives on the closed play screen.
        Assert.False(timeBar.onPause);
        // A bar that is inactive in the hierarchy gets no updates, so it stays at 300 for the next
        // two seconds although onPause is false.
        Assert.False(timeBar.Owner.ActiveInHierarchy);
        game.Host.Run(2f);
        Assert.Equal(300f, timeBar.current);
        Assert.Equal(3, timeBar.currentStar + 1);
    }

    [Fact]
    public void the_skins_frame_opens_over_the_pause_screen_and_the_level_stays_paused()
    {
        using var game = PauseLevelOne();

        game.Click("PauseMenu/BG/Theme");

        Assert.True(ScreenHost.IsOpen(GlobalInfor.SkinMenu));
        Assert.True(ScreenHost.IsOpen(GlobalInfor.PauseMenu));
        // A second with both screens open shows that opening the skins does not set the timer
        // going.
        game.Host.Run(1f);
        Assert.True(game.TimeBar.onPause);
        Assert.Equal(300f, game.TimeBar.current);
    }
}
