/*
 * Fills the bar until the level is lost, then leaves the lose screen by each of its buttons:
 * Revive, Replay and Back. StartLevel opens the level with adverts loaded, and each test then
 * takes away what it needs gone, such as the loaded interstitial or the whole adverts object.
 * Revive and Replay have to work in each of these cases, because the game goes on whether or not
 * an advert can be shown.
 */
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Vorrel.UI;

namespace Game.Tests.Screens.Play;

/// <summary>A full bar, a revive after the rewarded advert, another loss, and a replay.</summary>
[Collection(GameSceneCollection.Name)]
public class LoseAndReviveTests
{
    /// <summary>Enough pictures and free tiles to fill the bar without a triple, twice.</summary>
    private const int Level = 61;

    private static ScreenHost StartLevel()
    {
        var game = new ScreenHost();
        game.WaitForAdvertsLoaded();
        // World 4, level 10 is the place on the board and 61 the running number of the same level.
        // The two are set separately and have to agree, since the tests check both the caption "4
        // - 10" and CurrentLevel.
        game.Board.world = 4;
        game.Board.level = 10;
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { Level });
        return game;
    }

    [Fact]
    public void a_loss_then_a_revive_then_a_loss_then_a_replay()
    {
        using var game = StartLevel();
        // Counted on the untouched board, to show after the replay that the full level was laid
        // out again.
        var tiles = game.Tiles.Count();
        game.LoseByTapping();
        var lose = ScreenHost.Menu<LoseMenu>(GlobalInfor.LoseMenu);
        Assert.Equal("4 - 10", lose._Level.Value);
        Assert.Equal(Level, lose.Level);
        Assert.Equal(7, game.Board.bar!.chosenTile.Count);
        Assert.True(game.TimeBar.onPause);

        game.Click("LoseMenu/BG/Revive");

        Assert.Same(AdsManager.instance!.rewardedAd, game.Adverts.Showing);
        Assert.False(ScreenHost.IsOpen(GlobalInfor.LoseMenu), "the revive does not wait for the advert");
        // The bar was lost with 7 tiles; the revive takes 3 out and keeps 4, which leaves room to
        // play on.
        Assert.Equal(4, game.Board.bar!.chosenTile.Count);
        Assert.False(game.Board.AlreadyLost);
        Assert.False(game.TimeBar.onPause, "the timer runs again after a revive");
        Assert.All(game.Board.bar.chosenTile, t => Assert.Equal(Color.White, t.GetComponent<SpriteRenderer>()!.Color));
        game.CloseAdvert();
        // Read after the advert is closed, so the comparison measures only the second of play that
        // follows.
        var remaining = game.TimeBar.current;
        game.Host.Run(1f);
        Assert.True(game.TimeBar.current < remaining);

        game.LoseByTapping();
        // The replay is expected to show an interstitial, so the adverts must be loaded again by
        // then.
        game.WaitForAdvertsLoaded();
        game.Click("LoseMenu/BG/Replay");

        Assert.Same(AdsManager.instance.interstitialAd, game.Adverts.Showing);
        game.CloseAdvert();
        Assert.False(ScreenHost.IsOpen(GlobalInfor.LoseMenu));
        Assert.Equal("Level 4 - 10", game.Play._Level.Value);
        Assert.Equal(Level, game.Board.CurrentLevel);
        Assert.Equal(tiles, game.Tiles.Count());
        Assert.Empty(game.Board.bar!.chosenTile);
        game.Host.Run(1f);
        Assert.True(game.TimeBar.onPause, "after a replay from the lose screen the timer waits for the first triple");
        Assert.Equal(300f, game.TimeBar.current);
        // currentStar is an index, so the value 2 stands for all three stars.
        Assert.Equal(3, game.TimeBar.currentStar + 1);
    }

    [Fact]
    public void a_replay_with_no_interstitial_loaded_still_restarts_and_loads_one()
    {
        using var game = StartLevel();
        game.LoseByTapping();
        var requests = game.Adverts.LoadRequests.Count;
        game.Adverts.Settings.ForceFailure = true;
        // StartLevel left a loaded interstitial. A new request that is made to fail replaces it
        // with one that is not loaded, and the extra 0.2 seconds below let that failure arrive.
        AdsManager.instance!.interstitialAd!.LoadAd(Threefold.Platform.Ads.AdRequest.Build());
        game.Host.Run(ScreenHost.AdvertLoadSeconds + 0.2f);
        Assert.False(AdsManager.instance.interstitialAd.IsLoaded());

        game.Click("LoseMenu/BG/Replay");

        Assert.Null(game.Adverts.Showing);
        // One request more than before is the load made by hand above. With 4 at first there are 5
        // after it, so the replay has to bring the count to 6 or higher.
        Assert.True(game.Adverts.LoadRequests.Count > requests + 1, "a show with nothing loaded asks for a new load");
        Assert.False(ScreenHost.IsOpen(GlobalInfor.LoseMenu));
        Assert.Equal(Level, game.Board.CurrentLevel);
        Assert.Empty(game.Board.bar!.chosenTile);
    }

    [Fact]
    public void without_an_advert_adapter_a_revive_is_not_watched_and_replay_and_restart_go_on()
    {
        using var game = StartLevel();
        game.Scene.Destroy(AdsManager.instance!.Owner);
        // The static instance is cleared only when the destruction has run, so a frame passes
        // before it is checked.
        game.Host.Step();
        Assert.Null(AdsManager.instance);
        game.LoseByTapping();

        game.Click("LoseMenu/BG/Revive");

        Assert.False(ScreenHost.IsOpen(GlobalInfor.LoseMenu));
        Assert.False(game.Board.AlreadyLost);
        // The game leaves this line in the log when a revive is granted without an advert having
        // been seen.
        Assert.Contains(EngineLog.Entries, e => e.Message.Contains("not watched", StringComparison.Ordinal));

        // A revived level can be lost again, which brings back the lose screen that Replay needs.
        game.LoseByTapping();
        game.Click("LoseMenu/BG/Replay");
        Assert.False(ScreenHost.IsOpen(GlobalInfor.LoseMenu));
        Assert.Empty(game.Board.bar!.chosenTile);

        game.Click("GamePlayMenu/Top/Pause");
        game.Click("PauseMenu/BG/Restart");
        Assert.False(ScreenHost.IsOpen(GlobalInfor.PauseMenu));
        Assert.Equal(Level, game.Board.CurrentLevel);
        Assert.NotEmpty(game.Tiles);
        Assert.Null(game.Adverts.Showing);
    }

    [Fact]
    public void home_from_the_lose_screen_clears_the_level()
    {
        using var game = StartLevel();
        game.LoseByTapping();

        game.Click("LoseMenu/BG/Back");

        // The adverts were loaded in StartLevel, so this shows that Back does not ask for one.
        Assert.Null(game.Adverts.Showing);
        Assert.True(ScreenHost.IsOpen(GlobalInfor.FrontMenu));
        Assert.False(ScreenHost.IsOpen(GlobalInfor.GamePlayMenu));
        Assert.Null(game.Board.gameTiles);
        Assert.False(game.Board.AlreadyLost);
    }
}
