/*
 * Checks the tips' lines, the hand's target and the flags that the game writes to its settings
 * file. Tests of the once-only rule run two hosts one after the other over the same data
 * directory; the first is disposed before the second starts, which plays the part of a restart.
 * StartLevel opens a level by number, Settle runs until the tips have seen a board that takes
 * taps, and Tips fetches the component from the open play screen. What a test reads from the
 * settings file is loaded afresh from disk, so it proves that the flag was written and not just
 * set in memory.
 */
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Vorrel.UI;

namespace Game.Tests.Screens.Play;

/// <summary>
/// The one-time tips of a new player: level 1's hand and goal, the grey tiles, the stars, the
/// coins. Each shows on its first occasion and never again for that player, across restarts,
/// because it is kept in the desktop settings beside the save.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class FirstTimeTipsTests : IDisposable
{
    /// <summary>The first level with a second layer, so some tiles start grey.</summary>
    private const int LevelWithCoveredTiles = 3;

    /// <summary>
    /// xUnit builds a new instance for each test and each data row, so no test sees another's
    /// flags, while the hosts within one test share this directory.
    /// </summary>
    private readonly string dataDirectory = Directory.CreateTempSubdirectory("threefold-tips-").FullName;

    public void Dispose()
    {
        // A file still in use raises IOException, and then the directory is left behind, as
        // cleaning up should not fail a test that passed. Other exceptions still come through.
        try
        {
            Directory.Delete(dataDirectory, true);
        }
        catch (IOException)
        {
        }
    }

    private string SettingsFile => Path.Combine(dataDirectory, DesktopSettings.FileName);

    /// <summary>
    /// Without a callback the player is the one the directory holds, or a new one if it holds none.
    /// The tests with a second host rely on this.
    /// </summary>
    private ScreenHost Start(Action<GameData.SaveData>? player = null) => new(dataDirectory, player: player);

    /// <summary>
    /// The play screen has to be open. A missing component comes back as null, because the
    /// exclamation mark quiets the compiler and checks nothing.
    /// </summary>
    private static FirstTimeTips Tips(ScreenHost game) => game.Play.Owner.GetComponent<FirstTimeTips>()!;

    /// <summary>
    /// Replaces the front screen with the play screen directly, so a later level can be opened
    /// without winning the ones before it.
    /// </summary>
    private static void StartLevel(ScreenHost game, int level)
    {
        game.WaitForInput();
        CanvasManager.Pop(GlobalInfor.FrontMenu);
        CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { level });
        Settle(game);
    }

    /// <summary>Until the board takes taps, and one frame more, in which the tips see it so.</summary>
    private static void Settle(ScreenHost game)
    {
        game.WaitForInput();
        game.Host.Step();
    }

    private static Sprite Picture(SceneObject tile) => tile.GetComponent<SpriteRenderer>()!.Sprite!;

    [Fact]
    public void on_level_1_the_hand_leads_through_the_first_triple_and_then_never_shows_again()
    {
        using (var game = Start())
        {
            game.Click("FrontMenu/Panel/StartGame");
            Settle(game);
            var tips = Tips(game);
            Assert.Equal(FirstTimeTips.RuleLine, tips.Line);

            var shown = new List<SceneObject>();
            for (var tap = 0; tap < 3; tap++)
            {
                // The target is read again on each pass because the hand moves on after a tap. The
                // list of earlier targets catches a hand that stays on a tile already taken.
                var target = tips.HandTarget;
                Assert.NotNull(target);
                Assert.Equal(0, target!.Layer);
                Assert.DoesNotContain(target, shown);
                shown.Add(target);
                game.TapTile(target);
            }

            // Three different tiles but a single sprite among them: the hand has led to a triple
            // and not just to free tiles.
            Assert.Single(shown.Select(Picture).Distinct());
            Assert.True(game.Host.RunUntil(() => game.Board.AlreadyFirstMatch, 2f), "three taps where the hand pointed did not clear a triple");
            // The tips notice the match in their own update, so they get one more frame before
            // they are read.
            game.Host.Step();
            Assert.Null(tips.HandTarget);
            // The line is not expected to be empty, since the line about the stars takes its place
            // at this moment.
            Assert.NotEqual(FirstTimeTips.RuleLine, tips.Line);
            Assert.True(DesktopSettings.Load(SettingsFile).Tips.RuleTaught);
        }

        using (var again = Start())
        {
            again.Click("FrontMenu/Panel/StartGame");
            again.WaitForInput();
            // A full second gives a tip that should stay away the time to appear.
            again.Host.Run(1f);
            Assert.Null(Tips(again).HandTarget);
            Assert.Equal("", Tips(again).Line);
        }
    }

    [Fact]
    public void the_hand_goes_to_the_picture_the_player_started_in_the_bar_even_after_a_tap_elsewhere()
    {
        using var game = Start();
        game.Click("FrontMenu/Panel/StartGame");
        Settle(game);
        var tips = Tips(game);
        var first = tips.HandTarget!;
        // Needs a free tile with another picture than the hand's; First throws if the board offers
        // none.
        var other = game.FreeTiles().First(t => Picture(t) != Picture(first));

        game.TapTile(other);

        // Pictures are compared and not tiles: the tapped tile is on its way to the bar, so the
        // hand has to point at another tile with the same sprite.
        Assert.Equal(Picture(other), Picture(tips.HandTarget!));
    }

    [Fact]
    public void a_restart_of_level_1_before_its_first_triple_teaches_again()
    {
        using var game = Start();
        game.Click("FrontMenu/Panel/StartGame");
        game.Click("GamePlayMenu/Top/Pause");
        game.Click("PauseMenu/BG/Restart");
        // The test does not wait for adverts to load, so the restart may or may not show one.
        // CloseAdvert is called only if one is up.
        if (game.Adverts.Showing is not null)
        {
            game.CloseAdvert();
        }
        Settle(game);

        Assert.Equal(FirstTimeTips.RuleLine, Tips(game).Line);
        Assert.NotNull(Tips(game).HandTarget);
        Assert.False(DesktopSettings.Load(SettingsFile).Tips.RuleTaught);
    }

    [Fact]
    public void when_the_first_triple_starts_the_timer_a_line_under_the_bar_tells_the_stars_once()
    {
        using (var game = Start())
        {
            game.Click("FrontMenu/Panel/StartGame");
            Settle(game);
            var tips = Tips(game);
            // Following the hand for three taps is a sure way to the first triple on this level.
            for (var tap = 0; tap < 3; tap++)
            {
                game.TapTile(tips.HandTarget!);
            }
            Assert.True(game.Host.RunUntil(() => game.Board.AlreadyFirstMatch, 2f));
            game.Host.Step();

            Assert.Equal(FirstTimeTips.StarsLine, tips.Line);
            Assert.False(game.TimeBar.onPause);
            var bar = game.TimeBar.Owner.GetComponent<Threefold.Engine.UI.RectTransform>()!.GetScreenRect();
            var line = tips.Tip.GetScreenRect();
            // This is the gap between the lower edge of the bar and the upper edge of the line.
            // With a bar ending at 100, the line has to begin between 100 and 140; a negative gap
            // would mean that they overlap.
            Assert.InRange(line.YMin - bar.YMax, 0f, 40f);
            Assert.True(DesktopSettings.Load(SettingsFile).Tips.StarsTold);

            game.Host.Run(FirstTimeTips.LineSeconds + 0.5f);
            Assert.Equal("", tips.Line);
        }

        using (var again = Start())
        {
            again.Click("FrontMenu/Panel/StartGame");
            again.WinByTapping();
            // The pattern is also false when no tips object is found, so the check passes both for
            // a missing component and for one showing another line.
            Assert.False(again.Scene.FindObjectOfType<FirstTimeTips>(includeInactive: true) is { Line: FirstTimeTips.StarsLine });
        }
    }

    [Fact]
    public void the_first_level_with_grey_tiles_shows_its_line_beside_one_once()
    {
        using (var game = Start())
        {
            StartLevel(game, LevelWithCoveredTiles);
            game.Host.Step();
            var tips = Tips(game);

            Assert.Equal(FirstTimeTips.CoveredLine, tips.Line);
            // Covered tiles are told apart by their layer, which takes no presses, and not by
            // their colour.
            var grey = game.Tiles.Where(t => t.Layer == Physics.IgnorePressLayer).ToList();
            Assert.NotEmpty(grey);
            var line = tips.Tip.GetScreenRect();
            var camera = game.Scene.MainCamera!;
            Assert.Contains(grey, t =>
            {
                // The tile's position is projected to the screen to be compared with the line's
                // rectangle, and only the height counts. For a line from 300 to 340, a tile at 400
                // passes, as 400 - 340 = 60, while one at 320 lies behind the line and gives -20
                // on both sides. One such grey tile is enough.
                var p = camera.WorldToScreen(new System.Numerics.Vector2(t.Transform.Position.X, t.Transform.Position.Y));
                // Just above or just below the tile, on whichever side hides fewer tiles.
                return p.Y - line.YMax is > 0f and < 120f || line.YMin - p.Y is > 0f and < 120f;
            });
            Assert.True(DesktopSettings.Load(SettingsFile).Tips.CoveredTilesTold);
        }

        using (var again = Start())
        {
            StartLevel(again, LevelWithCoveredTiles);
            again.Host.Run(1f);
            Assert.NotEqual(FirstTimeTips.CoveredLine, Tips(again).Line);
        }
    }

    [Fact]
    public void the_first_booster_at_zero_opens_the_store_with_a_word_on_coins_and_later_ones_without()
    {
        using (var game = Start(p => p.undo = 0))
        {
            game.Click("FrontMenu/Panel/StartGame");
            // No tile has been tapped, so there is nothing to take back either; the empty stock
            // still opens the store.
            game.Click("GamePlayMenu/Top/Boosters/Undo");

            var notice = ScreenHost.Menu<MessageMenu>(GlobalInfor.MessageMenu);
            Assert.Equal(GamePlayMenu.CoinsLine, notice.Message!.Value);
            Assert.True(DesktopSettings.Load(SettingsFile).Tips.CoinsTold);
            game.Click("StoreMenu/BG/Back");
            game.WaitForInput();
            // Outlasts the message, so that the check after the second press cannot find the first
            // one still open.
            game.Host.Run(GamePlayMenu.CoinsLineSeconds + 2f);
            Assert.False(ScreenHost.IsOpen(GlobalInfor.MessageMenu));

            game.Click("GamePlayMenu/Top/Boosters/Undo");
            Assert.True(ScreenHost.IsOpen(GlobalInfor.StoreMenu));
            Assert.False(ScreenHost.IsOpen(GlobalInfor.MessageMenu));
        }

        // No callback this time: the empty undo stock comes from the save of the first run, and
        // the flag from the settings file next to it.
        using (var again = Start())
        {
            again.Click("FrontMenu/Panel/StartGame");
            again.Click("GamePlayMenu/Top/Boosters/Undo");
            Assert.True(ScreenHost.IsOpen(GlobalInfor.StoreMenu));
            Assert.False(ScreenHost.IsOpen(GlobalInfor.MessageMenu));
        }
    }

    /// <summary>
    /// The first row is JSON that breaks off and has a string where a boolean belongs; the second
    /// is not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{\"Tips\": {\"RuleTaught\": \"yes\"")]
    [InlineData("\u0000\u0001 not settings")]
    public void a_damaged_settings_file_does_not_stop_the_game_and_the_tips_start_over(string damaged)
    {
        // Has to be written before the host starts, so that the game meets the damaged file when
        // it loads its settings.
        File.WriteAllText(SettingsFile, damaged);
        using var game = Start();

        game.Click("FrontMenu/Panel/StartGame");
        game.WaitForInput();

        Assert.Equal(FirstTimeTips.RuleLine, Tips(game).Line);
    }

    [Fact]
    public void the_tips_live_beside_the_save_so_progress_survives_losing_them_and_they_survive_a_new_save()
    {
        using (var game = Start())
        {
            game.Click("FrontMenu/Panel/StartGame");
            game.WinByTapping();
            Assert.True(DesktopSettings.Load(SettingsFile).Tips.RuleTaught);
        }

        // Only the settings go, between the two runs. The level reached is kept in another file of
        // the same directory, so the second host still finds level 2.
        File.Delete(SettingsFile);
        using (var again = Start())
        {
            Assert.Equal(2, again.SavedPlayer().level);
            // The saved player already stands at level 2, so level 1, where the rule is taught, is
            // opened by number.
            StartLevel(again, 1);
            Assert.Equal(FirstTimeTips.RuleLine, Tips(again).Line);
        }
    }
}
