/*
 * Covers what a win does to the player, the save and the screens, and where each button of the win
 * screen leads. Some tests play a level through by tapping, while others set the board's world and
 * level and push the screens themselves, to reach places such as the end of a world without
 * playing there. Opening the win screen is what books a win, so pushing it is enough to move the
 * player on. Worlds and levels count from 1, the lists that hold their coins and stars from 0, and
 * the play screen also uses a running level number across worlds.
 */
using System.Globalization;
using Game.Tests.Scenes;
using Threefold;
using Vorrel.UI;

namespace Game.Tests.Screens.Play;

/// <summary>Into a level from the front screen, won by tapping, and on from the win screen.</summary>
[Collection(GameSceneCollection.Name)]
public class LevelLoopTests
{
    /// <summary>
    /// The pay depends on the world alone. World 1 reads index 0; world 0 would throw. Reading the
    /// game's own table keeps the expected sums right when its numbers change.
    /// </summary>
    private static int Reward(int world) => Threefold.Utility.ReadCheckPoint().NumberOfCoin[world - 1];

    [Fact]
    public void a_fresh_player_wins_level_one_by_tapping_and_goes_on_to_level_two()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Panel/StartGame");
        Assert.False(ScreenHost.IsOpen(GlobalInfor.FrontMenu));
        Assert.Equal("Level 1 - 1", game.Play._Level.Value);
        Assert.Equal(1, game.Board.CurrentLevel);
        // A new player owns three of each booster, and the badges show it as text.
        Assert.Equal(new[] { "3", "3", "3" }, new[] { game.Play.undoNumber, game.Play.refreshNumber, game.Play.hintNumber }
            .Select(b => b.Children[0].GetComponent<Threefold.Engine.UI.Text>()!.Value));

        game.WinByTapping();

        var win = ScreenHost.Menu<WinMenu>(GlobalInfor.WinMenu);
        Assert.Equal(3, game.Board.star);
        Assert.Equal("3 Star", win._Star.Value);
        Assert.All(win.Stars, star => Assert.True(star.ActiveSelf));
        // The caption counts up to the reward; the coins are paid at once.
        Assert.True(game.Host.RunUntil(() => win._Coin.Value == Reward(1).ToString(CultureInfo.InvariantCulture), 3f));
        Assert.True(ScreenHost.IsOpen(GlobalInfor.GamePlayMenu), "the play screen stays open under the win screen");
        // The live player and the one read back from the save are held to the same values, so a
        // win that is never saved fails here.
        foreach (var player in new[] { game.Player, game.SavedPlayer() })
        {
            // The new player had no coins, so the total equals one reward. The level is already 2
            // although Next has not been pressed.
            Assert.Equal((1, 2, Reward(1)), (player.world, player.level, player.coin));
            // The first entry holds the stars just won; the 0 was added for the level that the win
            // opened.
            Assert.Equal(new[] { 3, 0 }, player.stars);
        }

        game.Click("WinMenu/BG/Next");
        Assert.False(ScreenHost.IsOpen(GlobalInfor.WinMenu));
        Assert.Equal("Level 1 - 2", game.Play._Level.Value);
        Assert.Equal((2, 2), (game.Play.Level, game.Board.CurrentLevel));
        Assert.NotEmpty(game.Tiles);
        game.Host.Run(1f);
        Assert.True(game.TimeBar.onPause, "after a next level the timer waits for the first triple");
        // Exactly 300 after a second of frames: the timer has not moved at all.
        Assert.Equal(300f, game.TimeBar.current);
    }

    [Fact]
    public void running_out_of_time_takes_every_star_but_the_level_goes_on_and_is_won_with_none()
    {
        using var game = new ScreenHost();
        game.Click("FrontMenu/Panel/StartGame");
        game.WaitForInput();
        var triple = game.FreeTiles().GroupBy(t => t.GetComponent<Threefold.Engine.SpriteRenderer>()!.Sprite).First(g => g.Count() >= 3);
        foreach (var tile in triple.Take(3))
        {
            game.TapTile(tile);
        }
        Assert.True(game.Host.RunUntil(() => game.Board.AlreadyFirstMatch, 3f));
        Assert.False(game.TimeBar.onPause);

        // Past the whole level time, in coarse frames.
        game.Host.FrameTime = 0.25f;
        game.Host.Run(game.TimeBar.time + 5f);
        // Back to fine frames before the level is played to its end, since the taps and flights
        // that follow should not run in quarter-second steps.
        game.Host.FrameTime = 1f / 60f;
        Assert.True(game.TimeBar.current <= 0f);
        // currentStar is the index of the highest star left, so three stars are 2 and none is -1.
        Assert.Equal(-1, game.TimeBar.currentStar);
        Assert.Equal(0, game.Board.star);
        Assert.All(game.TimeBar.Filling, f => Assert.False(f.Owner.ActiveSelf));
        Assert.False(game.Board.AlreadyLost);
        Assert.False(ScreenHost.IsOpen(GlobalInfor.LoseMenu));
        Assert.True(ScreenHost.IsOpen(GlobalInfor.GamePlayMenu));

        game.WinByTapping();
        var win = ScreenHost.Menu<WinMenu>(GlobalInfor.WinMenu);
        Assert.Equal("0 Star", win._Star.Value);
        Assert.All(win.Stars, star => Assert.False(star.ActiveSelf));
        // A win without stars still opens level 2 and pays the full reward.
        Assert.Equal((1, 2, Reward(1)), (game.Player.world, game.Player.level, game.Player.coin));
        Assert.Equal(new[] { 0, 0 }, game.SavedPlayer().stars);
    }

    /// <summary>
    /// The higher count stays: 2 then 3 gives 3, 3 then 1 keeps 3, and 0 then 2 gives 2.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 3)]
    [InlineData(3, 1, 3)]
    [InlineData(0, 2, 2)]
    public void replaying_an_earlier_level_pays_again_keeps_the_frontier_and_the_better_stars(int stored, int won, int expected)
    {
        using var game = new ScreenHost(player: p =>
        {
            // The player has reached level 3, with one stars entry for each level so far. Winning
            // level 1 again must neither move that position nor lengthen the list, but it adds a
            // reward to the 50 coins.
            p.world = 1;
            p.level = 3;
            p.coin = 50;
            p.stars = new List<int> { stored, 2, 0 };
        });
        // The level select sets the board's position and opens the level.
        game.Board.world = 1;
        game.Board.level = 1;
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { 1 });
        Assert.Equal("Level 1 - 1", game.Play._Level.Value);

        // The stars the time bar has left: a level this short is otherwise always won with three.
        game.Board.star = won;
        game.WinByTapping();

        foreach (var player in new[] { game.Player, game.SavedPlayer() })
        {
            Assert.Equal((1, 3, 50 + Reward(1)), (player.world, player.level, player.coin));
            Assert.Equal(new[] { expected, 2, 0 }, player.stars);
        }
        // The win screen shows the stars of this win and not the stored best: the row with 3
        // stored and 1 won reads "1 Star" while the save keeps 3.
        Assert.Equal(won + " Star", ScreenHost.Menu<WinMenu>(GlobalInfor.WinMenu)._Star.Value);
    }

    [Fact]
    public void winning_the_last_level_of_a_world_moves_the_frontier_and_next_starts_the_next_world()
    {
        var levels = Threefold.Utility.ReadCheckPoint().NumberOfLevel[0];
        using var game = new ScreenHost(player: p =>
        {
            p.world = 1;
            p.level = levels;
            // Full stars for each level but the last, which is still open. For a world of 5 levels
            // this is 3, 3, 3, 3, 0; after the win with two stars there are 6 entries, and index 4
            // holds 2.
            p.stars = Enumerable.Repeat(3, levels - 1).Append(0).ToList();
        });
        game.Board.world = 1;
        game.Board.level = levels;
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { levels });
        game.Board.star = 2;
        CanvasManager.Push(GlobalInfor.WinMenu, new object[] { levels });

        Assert.Equal((2, 1), (game.Player.world, game.Player.level));
        Assert.Equal(levels + 1, game.Player.stars!.Count);
        Assert.Equal(2, game.Player.stars[levels - 1]);
        var win = ScreenHost.Menu<WinMenu>(GlobalInfor.WinMenu);
        Assert.Equal(new[] { true, true, false }, win.Stars.Select(s => s.ActiveSelf));
        // The finished world is celebrated over the win screen first.
        Assert.True(win.IsCelebrating);
        // Next is pressed only once the celebration is over, with a second to spare.
        Assert.True(game.Host.RunUntil(() => !win.IsCelebrating, WinMenu.CelebrationSeconds + 1f));

        game.Click("WinMenu/BG/Next");
        Assert.Equal("Level 2 - 1", game.Play._Level.Value);
        // The caption starts again at 1 in each world, but Level runs on: after a world of 5
        // levels, "Level 2 - 1" is level 6.
        Assert.Equal(levels + 1, game.Play.Level);
    }

    [Fact]
    public void after_the_last_level_the_next_button_leads_home()
    {
        using var game = new ScreenHost();
        var table = Threefold.Utility.ReadCheckPoint();
        // The number of worlds is also the number of the last one, as worlds count from 1.
        // MaxAbsoluteLevel names the same level by its running number.
        game.Board.world = table.NumberOfLevel.Count;
        game.Board.level = table.NumberOfLevel[^1];
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { Threefold.Utility.MaxAbsoluteLevel });
        CanvasManager.Push(GlobalInfor.WinMenu, new object[] { Threefold.Utility.MaxAbsoluteLevel });

        game.Click("WinMenu/BG/Next");

        Assert.True(ScreenHost.IsOpen(GlobalInfor.FrontMenu));
        Assert.False(ScreenHost.IsOpen(GlobalInfor.GamePlayMenu));
        Assert.False(ScreenHost.IsOpen(GlobalInfor.WinMenu));
        Assert.Null(game.Board.gameTiles);
    }

    [Fact]
    public void a_replay_from_the_win_screen_shows_an_interstitial_and_times_the_level_from_its_start()
    {
        using var game = new ScreenHost();
        // With nothing loaded a replay goes on without an advert, so the interstitial has to be
        // ready before it can be expected.
        game.WaitForAdvertsLoaded();
        game.Click("FrontMenu/Panel/StartGame");
        game.WinByTapping();
        var coins = game.Player.coin;

        game.Click("WinMenu/BG/Replay");

        Assert.Same(AdsManager.instance!.interstitialAd, game.Adverts.Showing);
        game.CloseAdvert();
        Assert.False(ScreenHost.IsOpen(GlobalInfor.WinMenu));
        Assert.Equal("Level 1 - 1", game.Play._Level.Value);
        Assert.Equal(1, game.Board.CurrentLevel);
        Assert.False(game.TimeBar.onPause, "a replay from the win screen runs the timer before the first triple");
        game.Host.Run(1f);
        Assert.False(game.Board.AlreadyFirstMatch);
        // Unlike after Next, the clock is already running. One second leaves about 299, and the
        // low bound allows for time spent around the advert.
        Assert.InRange(game.TimeBar.current, 290f, 299.5f);
        // The sum was taken after the win: starting a replay neither pays nor costs anything.
        Assert.Equal(coins, game.Player.coin);
    }

    [Fact]
    public void home_from_the_win_screen_clears_the_board_and_opens_the_front_screen_without_an_advert()
    {
        using var game = new ScreenHost();
        // Adverts are ready, so none showing later means that the way home does not ask for one.
        game.WaitForAdvertsLoaded();
        game.Click("FrontMenu/Panel/StartGame");
        game.WinByTapping();

        game.Click("WinMenu/BG/Back");

        Assert.Null(game.Adverts.Showing);
        Assert.True(ScreenHost.IsOpen(GlobalInfor.FrontMenu));
        Assert.False(ScreenHost.IsOpen(GlobalInfor.GamePlayMenu));
        Assert.Null(game.Board.gameTiles);
        Assert.False(game.Board.Bar.ActiveSelf);
    }
}
