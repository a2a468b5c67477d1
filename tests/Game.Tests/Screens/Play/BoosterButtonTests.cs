/*
 * Enters a level with a chosen stock of boosters, presses the booster buttons by their scene
 * paths, and checks the stock, the badge, the save and the open screens. StartWith seeds the
 * player and opens the play screen; Stock and Badge turn a booster's name into the matching number
 * and badge, so one theory body covers the three kinds. The tests also reach the game through
 * statics such as CanvasManager, GameData.I and GameEventSystem.current, so a ScreenHost has to be
 * started first and stays alive until the end of the test.
 */
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Play;

/// <summary>The booster buttons of the play screen with their badges and the player's stock.</summary>
[Collection(GameSceneCollection.Name)]
public class BoosterButtonTests
{
    /// <summary>
    /// The names do double duty: they end the path of the button to click and select the case in
    /// Stock and Badge.
    /// </summary>
    public static readonly TheoryData<string> Boosters = new() { "Undo", "Shuffle", "Hint" };

    /// <summary>
    /// A name other than the first two reads the hint stock, so a new booster needs its own case
    /// here and in Badge, or it is checked against hints.
    /// </summary>
    private static int Stock(GameData.SaveData player, string booster) => booster switch
    {
        "Undo" => player.undo,
        "Shuffle" => player.shuffle,
        _ => player.hint,
    };

    private static SceneObject Badge(GamePlayMenu play, string booster) => booster switch
    {
        "Undo" => play.undoNumber,
        "Shuffle" => play.refreshNumber,
        _ => play.hintNumber,
    };

    /// <summary>
    /// The stock goes in through the host's player callback and not after the click, since the
    /// tests read the badges as soon as the level is open.
    /// </summary>
    private static ScreenHost StartWith(int undo, int shuffle, int hint)
    {
        var game = new ScreenHost(player: p =>
        {
            p.undo = undo;
            p.shuffle = shuffle;
            p.hint = hint;
        });
        game.Click("FrontMenu/Panel/StartGame");
        return game;
    }

    /// <summary>Clears one triple, so the level timer runs.</summary>
    private static void ClearATriple(ScreenHost game)
    {
        // The pictures are compared by sprite. First throws when no picture has three free tiles,
        // so a board without a ready triple fails here and not at the wait below.
        var picture = game.FreeTiles().GroupBy(t => t.GetComponent<SpriteRenderer>()!.Sprite).First(g => g.Count() >= 3);
        foreach (var tile in picture.Take(3))
        {
            game.TapTile(tile);
        }
        // The match comes only after the tapped tiles have reached the bar, so the frames have to
        // run before the timer is checked.
        Assert.True(game.Host.RunUntil(() => game.Board.AlreadyFirstMatch, 3f));
        Assert.False(game.TimeBar.onPause);
    }

    [Theory]
    [MemberData(nameof(Boosters))]
    public void a_booster_at_zero_opens_the_store_on_the_coin_page_and_pauses_the_timer(string booster)
    {
        using var game = StartWith(0, 0, 0);
        Assert.False(Badge(game.Play, booster).ActiveSelf);
        // The timer stands still until a first triple, so without this step the later check for a
        // paused timer would prove nothing.
        ClearATriple(game);
        var tilesBefore = game.Tiles.Count();

        game.Click("GamePlayMenu/Top/Boosters/" + booster);

        var store = CanvasManager.IsSpecificUIShown(GlobalInfor.StoreMenu);
        Assert.NotNull(store);
        Assert.Equal(GamePlayMenu.StoreCoinPage, Assert.IsType<StoreMenu>(store).currentToggle);
        Assert.True(game.TimeBar.onPause);
        Assert.Equal(tilesBefore, game.Tiles.Count());
        Assert.Equal(0, Stock(game.Player, booster));
        Assert.True(ScreenHost.IsOpen(GlobalInfor.GamePlayMenu));
    }

    [Theory]
    [MemberData(nameof(Boosters))]
    public void using_the_last_booster_of_a_kind_hides_its_badge_and_saves(string booster)
    {
        using var game = StartWith(1, 1, 1);
        Assert.Equal("1", Badge(game.Play, booster).Children[0].GetComponent<Text>()!.Value);
        // Undo needs a move to take back.
        game.TapTile(game.FreeTiles().First());
        game.Host.Run(0.5f);

        game.Click("GamePlayMenu/Top/Boosters/" + booster);

        Assert.Equal(0, Stock(game.Player, booster));
        Assert.Equal(0, Stock(game.SavedPlayer(), booster));
        Assert.False(Badge(game.Play, booster).ActiveSelf);
        Assert.False(ScreenHost.IsOpen(GlobalInfor.StoreMenu));
    }

    [Fact]
    public void undo_with_nothing_to_take_back_consumes_nothing()
    {
        using var game = StartWith(2, 2, 2);

        game.Click("GamePlayMenu/Top/Boosters/Undo");

        Assert.Equal(2, game.Player.undo);
        Assert.Equal(2, game.SavedPlayer().undo);
        Assert.Equal("2", game.Play.undoNumber.Children[0].GetComponent<Text>()!.Value);
    }

    [Fact]
    public void two_shuffle_taps_within_the_cooldown_shuffle_once()
    {
        using var game = StartWith(3, 3, 3);

        game.Click("GamePlayMenu/Top/Boosters/Shuffle");
        // After 0.4 seconds EmptyMenu is gone but the cooldown still runs. Both are asserted
        // before the second tap, so only the cooldown can explain why that tap is ignored.
        game.Host.Run(0.4f);
        Assert.False(ScreenHost.IsOpen(GlobalInfor.EmptyMenu), "the second tap must reach the button");
        Assert.True(game.Play.Refresh_Timer > 0f);
        game.Host.Click(ScreenHost.MenuLayer + "GamePlayMenu/Top/Boosters/Shuffle");
        // The stock went from 3 to 2 on the first tap and the second took nothing; the tap after
        // the cooldown brings it to 1.
        Assert.Equal(2, game.Player.shuffle);

        Assert.True(game.Host.RunUntil(() => game.Play.Refresh_Timer <= 0f, 2f));
        game.Click("GamePlayMenu/Top/Boosters/Shuffle");
        Assert.Equal(1, game.Player.shuffle);
        Assert.Equal("1", game.Play.refreshNumber.Children[0].GetComponent<Text>()!.Value);
    }

    [Fact]
    public void a_purchase_raised_on_the_hub_shows_a_hidden_badge_again()
    {
        using var game = StartWith(3, 3, 0);
        Assert.False(game.Play.hintNumber.ActiveSelf);

        GameData.I.BuyHint();
        GameData.I.BuyHint();
        // The purchases change only the player's data, from 0 to 2 hints. The badge is checked
        // after this event, whose argument names the booster that was bought.
        Assert.Equal(0, GameEventSystem.current.BoosterPurchaseUpdateUI(GamePlayMenu.HintChoice));

        Assert.True(game.Play.hintNumber.ActiveSelf);
        Assert.Equal("2", game.Play.hintNumber.Children[0].GetComponent<Text>()!.Value);
    }
}
