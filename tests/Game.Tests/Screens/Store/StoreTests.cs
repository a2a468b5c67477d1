/*
 * Exercises the store on a complete game scene: buying boosters with coins, the notice that
 * reports the result, and the two tabbed pages. Tests set the player's coins or stock first, open
 * the store, click by scene path, and then compare player data, the save file, the menu stack and
 * on-screen texts. Booster choices 1, 2 and 3 run through small switch helpers that map a choice
 * to its button name, stock and badge. Animation tests step the host frame by frame and sample
 * positions or scales, since settling first would hide the movement.
 */
using System.Globalization;
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Game.Tests.Screens.Store;

/// <summary>
/// Shares its collection with the other scene tests, because the scene sets a process-wide
/// environment variable for its data directory and must not overlap with another one.
/// </summary>
[Collection(GameSceneCollection.Name)]
public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// The coin page is in the Popup layer and the tabs belong to the frame in the Menu layer,
    /// hence the two different roots.
    /// </summary>
    private const string CoinPagePath = "Canvas/UI/Popup/StoreSubCoinMenu";
    private const string StoreTabPath = "Canvas/UI/Menu/StoreMenu/BG/Tabs/StoreTab";
    private const string CoinTabPath = "Canvas/UI/Menu/StoreMenu/BG/Tabs/CoinTab";
    private const string BackPath = "Canvas/UI/Menu/StoreMenu/BG/Back";

    private readonly ShopScene shop = new();

    public void Dispose() => shop.Dispose();

    /// <summary>
    /// The rows surround the price: 100 coins buy with nothing left, 250 leave 150, and 99 or 0 are
    /// refused with the coins kept. A new player owns 3 of each booster, so a purchase gives 4.
    /// </summary>
    [Theory]
    [InlineData(100, 1, "Purchase successful!", 0, 4)]
    [InlineData(100, 2, "Purchase successful!", 0, 4)]
    [InlineData(100, 3, "Purchase successful!", 0, 4)]
    [InlineData(250, 3, "Purchase successful!", 150, 4)]
    [InlineData(99, 1, "Not enough money!", 99, 3)]
    [InlineData(0, 3, "Not enough money!", 0, 3)]
    public void a_booster_costs_100_coins_and_the_notice_says_how_it_went(int coins, int choice, string notice, int coinsAfter, int stockAfter)
    {
        shop.Player.coin = coins;
        GameData.I.DataChanged = true;
        // The starting coins are saved before the file is read, so a later difference in its bytes
        // comes from the purchase and not from this setup.
        Assert.True(Vorrel.SaveGameManager.I.Save(true, true, true));
        var before = File.ReadAllBytes(Path.Combine(shop.DataDirectory, Vorrel.SaveGameManager.MANDATORY_SAVE_NAME));
        shop.Push<StoreMenu>(GlobalInfor.StoreMenu, StoreMenu.CoinTab);

        shop.Host.Click(CoinPagePath + "/" + Row(choice) + "/Buy");

        var message = ShopScene.Open<MessageMenu>(GlobalInfor.MessageMenu);
        Assert.Equal(notice, message.Message!.Value);
        Assert.Equal(coinsAfter, shop.Player.coin);
        Assert.Equal(stockAfter, Stock(choice));
        // The two boosters not bought must still stand at 3; for choice 2 this compares choices 1
        // and 3 with 3 and 3.
        Assert.Equal(new[] { 1, 2, 3 }.Where(c => c != choice).Select(_ => 3), new[] { 1, 2, 3 }.Where(c => c != choice).Select(Stock));
        var page = ShopScene.Open<StoreSubCoinMenu>(GlobalInfor.StoreSubCoinMenu);
        Assert.Equal(coinsAfter.ToString(CultureInfo.InvariantCulture), page.coins!.Value);
        // Each booster's icon says how many the player owns, the bought one included.
        Assert.Equal(
            new[] { 1, 2, 3 }.Select(c => Stock(c).ToString(CultureInfo.InvariantCulture)),
            new[] { page.undoOwned!, page.shuffleOwned!, page.hintOwned! }.Select(t => t.Value));
        // Written at once: nothing is left marked for a later save.
        Assert.False(GameData.I.DataChanged);
        var after = File.ReadAllBytes(Path.Combine(shop.DataDirectory, Vorrel.SaveGameManager.MANDATORY_SAVE_NAME));
        // Works in both directions: a refused purchase must leave the save file byte for byte the
        // same, and a successful one must have changed it.
        Assert.Equal(coins == coinsAfter, before.SequenceEqual(after));

        // Restarts the game on the same data directory, so the values checked next were loaded
        // from disk and not left in memory.
        shop.Build();
        Assert.Equal(coinsAfter, shop.Player.coin);
        Assert.Equal(stockAfter, Stock(choice));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1080, 2400)]
    public void the_notice_rises_from_75_units_below_its_place_above_the_banner_strip_stays_long_enough_to_read_and_closes(int width, int height)
    {
        // Resized before the store opens, so the notice is laid out for this window shape from the
        // start.
        shop.Host.Resize(width, height);
        shop.Push<StoreMenu>(GlobalInfor.StoreMenu, StoreMenu.CoinTab);
        shop.Host.Click(CoinPagePath + "/Hint/Buy");
        var message = ShopScene.Open<MessageMenu>(GlobalInfor.MessageMenu);
        // Even where it starts its rise, the whole notice is above the strip the banner covers.
        var strip = Threefold.Platform.Ads.AdSize.AdaptiveBannerHeight * Canvas.ScaleFactorFor(shop.Scene.Screen);
        // Screen rectangles count downwards from the top, so YMax is the notice's lower edge,
        // whereas `Position.Y` below grows as the notice rises.
        Assert.True(message.Owner.GetComponent<RectTransform>()!.GetScreenRect().YMax <= height - strip, "the notice starts behind the banner");
        var heights = new List<(double Time, float Y)> { (shop.Scene.Clock.Time, message.Transform.Position.Y) };
        // The cap of 300 samples ends the loop if the notice never closes; the null check after it
        // then reports that.
        while (ShopScene.Shown(GlobalInfor.MessageMenu) is not null && heights.Count < 300)
        {
            shop.Host.Step();
            heights.Add((shop.Scene.Clock.Time, message.Transform.Position.Y));
        }

        Assert.Null(ShopScene.Shown(GlobalInfor.MessageMenu));
        // The last position before closing is taken as the resting place, and the start is
        // measured against it.
        var place = message.Transform.Position.Y;
        // The click's frame has already taken the first, tiny step of the rise.
        Assert.InRange(heights[0].Y - (place - 75f), 0f, 0.1f);
        // The first sample at or above the resting place, within a small tolerance. An index above
        // 2 means that at least three samples were taken on the way up.
        var top = heights.FindIndex(h => h.Y >= place - 0.001f);
        Assert.True(top > 2, "the notice did not rise over several frames");
        // Faster and faster: each frame's rise is larger than the one before.
        var rises = heights.Take(top + 1).Zip(heights.Skip(1).Take(top), (a, b) => b.Y - a.Y).ToList();
        // Pairs each rise with the following one. With `top` at 3, samples 0 to 3 give three rises
        // and so two strict comparisons.
        Assert.All(rises.Zip(rises.Skip(1)), pair => Assert.True(pair.Second > pair.First));
        var atRest = heights.FindIndex(h => Math.Abs(h.Y - place) < 0.001f);
        var closedAt = heights[^1].Time;
        // The hold runs from the first sample at rest to the step that closed the notice. Closing
        // can only happen on a frame, so up to two sixtieths of a second extra are accepted.
        Assert.InRange(closedAt - heights[atRest].Time, MessageMenu.HoldSeconds - 0.001, MessageMenu.HoldSeconds + 2.0 / 60);
        // The range above follows the constant whatever its value, so this separately keeps it
        // long enough to read.
        Assert.True(MessageMenu.HoldSeconds >= 1.2f);
    }

    [Fact]
    public void with_reduced_motion_the_notice_stands_still_in_its_place_for_its_rise_and_hold_and_closes()
    {
        // Set before the purchase so that it already applies when the notice opens.
        Accessibility.ReducedMotion = true;
        shop.Push<StoreMenu>(GlobalInfor.StoreMenu, StoreMenu.CoinTab);
        shop.Host.Click(CoinPagePath + "/Hint/Buy");
        var message = ShopScene.Open<MessageMenu>(GlobalInfor.MessageMenu);
        var opened = shop.Scene.Clock.Time;
        var heights = new List<float>();
        // Samples before each step, so the list holds only positions at which the notice was open.
        while (ShopScene.Shown(GlobalInfor.MessageMenu) is not null && heights.Count < 300)
        {
            heights.Add(message.Transform.Position.Y);
            shop.Host.Step();
        }

        // Exact equality is intended: even a tiny movement would add a second distinct value.
        Assert.Single(heights.Distinct());
        Assert.Equal(message.Transform.Position.Y, heights[0]);
        // Without movement the notice must still stay for the rise time plus the hold, so reduced
        // motion does not shorten the time to read it.
        Assert.InRange(shop.Scene.Clock.Time - opened, StoreSubCoinMenu.NoticeRiseTime + MessageMenu.HoldSeconds - 0.001, StoreSubCoinMenu.NoticeRiseTime + MessageMenu.HoldSeconds + 2.0 / 60);
    }

    [Fact]
    public void a_second_notice_replaces_the_first_and_rises_from_the_same_place()
    {
        shop.Push<StoreMenu>(GlobalInfor.StoreMenu, StoreMenu.CoinTab);
        shop.Host.Click(CoinPagePath + "/Hint/Buy");
        var first = ShopScene.Open<MessageMenu>(GlobalInfor.MessageMenu);
        var start = first.Transform.Position.Y;
        // Ten frames move the first notice away from its start, so a second one that took over its
        // current position could be told apart.
        shop.Host.Step(10);

        // Whether this purchase succeeds does not matter, since both outcomes show a notice.
        shop.Host.Click(CoinPagePath + "/Undo/Buy");

        // Looks through the whole layer instead of asking by identifier, which returns a single
        // menu and could not reveal two notices open together.
        var open = CanvasManager.OpenedUIStack[(int)eUILayer.AlwaysOnTop].OfType<MessageMenu>().ToList();
        Assert.Single(open);
        Assert.InRange(open[0].Transform.Position.Y - start, -0.01f, 0.1f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void buying_during_a_level_brings_the_play_screen_badge_up_to_date(int choice)
    {
        shop.Player.coin = 300;
        // Must come before the level starts: the play screen then opens with the booster at zero
        // and its badge hidden.
        SetStock(choice, 0);
        var play = shop.PlayLevel(1);
        var badge = Badge(play, choice);
        Assert.False(badge.ActiveSelf);
        var raised = new List<int>();
        // The event's delegate returns an int, so the handler has to return something; only the
        // recorded choice is used.
        GameEventSystem.current.onBoosterPurchaseUpdateUI += c =>
        {
            raised.Add(c);
            return 0;
        };

        // A booster at zero opens the store on the coin page.
        shop.ClickAndSettle("Canvas/UI/Menu/GamePlayMenu/Top/Boosters/" + Row(choice));
        Assert.NotNull(ShopScene.Shown(GlobalInfor.StoreSubCoinMenu));
        shop.Host.Click(CoinPagePath + "/" + Row(choice) + "/Buy");

        // Comparing the whole list shows that the event was raised exactly once and with the
        // number of the booster bought.
        Assert.Equal(new[] { choice }, raised);
        Assert.True(badge.ActiveSelf);
        // The stock went from 0 to 1, so the badge has to appear and read 1.
        Assert.Equal("1", badge.GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void buying_from_the_front_screen_saves_but_tells_no_play_screen()
    {
        shop.Player.coin = 250;
        var raised = 0;
        GameEventSystem.current.onBoosterPurchaseUpdateUI += _ => ++raised;
        shop.Push<StoreMenu>(GlobalInfor.StoreMenu, StoreMenu.CoinTab);

        shop.Host.Click(CoinPagePath + "/Undo/Buy");

        // No level is running, so the purchase must not raise the event that updates a play
        // screen.
        Assert.Equal(0, raised);
        Assert.Equal(4, shop.Player.undo);
        Assert.Equal("Purchase successful!", ShopScene.Open<MessageMenu>(GlobalInfor.MessageMenu).Message!.Value);
        // The front screen under the store shows the coins that are left.
        shop.Host.Step();
        Assert.Equal("150", ShopScene.Open<FrontMenu>(GlobalInfor.FrontMenu).Coins!.Value);
    }

    /// <summary>
    /// Steps: a number opens the store on that tab, "s"/"c" click the store/coin tab, "x" closes.
    /// After every opening the requested page must be open, alone, and must have popped in.
    /// </summary>
    [Theory]
    [InlineData("2")]
    [InlineData("1")]
    [InlineData("2 x 2")]
    [InlineData("2 s x 2")]
    [InlineData("2 s x 1")]
    [InlineData("1 c x 1")]
    [InlineData("1 c x 2")]
    [InlineData("2 s c x 2 s x 2")]
    [InlineData("2 x 1 x 2")]
    public void the_store_always_shows_the_requested_page_popped_in(string steps)
    {
        // "2 s x 1" opens the store on tab 2, clicks the store tab, closes, and opens it again on
        // tab 1, which shows whether an earlier choice leaks into the next opening.
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "s":
                    shop.ClickAndSettle(StoreTabPath);
                    AssertOnlyPage(StoreMenu.StoreTab);
                    break;
                case "c":
                    shop.ClickAndSettle(CoinTabPath);
                    AssertOnlyPage(StoreMenu.CoinTab);
                    break;
                // The frame and its page are in different layers, so closing the frame must also
                // take down whichever page was open.
                case "x":
                    shop.ClickAndSettle(BackPath);
                    Assert.Null(ShopScene.Shown(GlobalInfor.StoreMenu));
                    Assert.Null(ShopScene.Shown(GlobalInfor.StoreSubCoinMenu));
                    Assert.Null(ShopScene.Shown(GlobalInfor.StoreSubStoreMenu));
                    break;
                // Any other token is parsed as a tab number, so a mistyped step throws instead of
                // being skipped.
                default:
                    OpenAndWatchThePopIn(int.Parse(step, CultureInfo.InvariantCulture));
                    break;
            }
        }
    }

    [Fact]
    public void switching_to_the_tab_already_shown_changes_nothing()
    {
        var store = shop.Push<StoreMenu>(GlobalInfor.StoreMenu, StoreMenu.CoinTab);
        var page = ShopScene.Open<StoreSubCoinMenu>(GlobalInfor.StoreSubCoinMenu);

        // Asks for the current tab both ways, by a direct call and by a click on its toggle;
        // neither may push a second page or close the first.
        store.Toggle(StoreMenu.CoinTab);
        shop.ClickAndSettle(CoinTabPath);

        Assert.Same(page, ShopScene.Shown(GlobalInfor.StoreSubCoinMenu));
        Assert.Equal(1, CanvasManager.GetUIStackCount(eUILayer.Popup));
        Assert.Equal(StoreMenu.CoinTab, store.currentToggle);
    }

    [Fact]
    public void closing_the_store_runs_the_level_timer_again_only_after_the_first_triple()
    {
        // With no undo left, the button opens the store instead of using a booster.
        shop.Player.undo = 0;
        shop.PlayLevel(1);
        var timeBar = shop.Scene.FindObjectOfType<TimeBar>()!;

        shop.ClickAndSettle("Canvas/UI/Menu/GamePlayMenu/Top/Boosters/Undo");
        shop.ClickAndSettle(BackPath);
        // No triple has been made yet, so closing the store must leave the timer paused.
        Assert.True(timeBar.onPause);

        // Sets the flag directly instead of playing a triple; the same open and close must now end
        // with the timer running.
        BoardManager.instance.AlreadyFirstMatch = true;
        shop.ClickAndSettle("Canvas/UI/Menu/GamePlayMenu/Top/Boosters/Undo");
        Assert.True(timeBar.onPause);
        shop.ClickAndSettle(BackPath);
        Assert.False(timeBar.onPause);
    }

    /// <summary>
    /// Opens the store on a tab and records the smallest and largest scale of its page while the
    /// input blocker is up. The page must start below 1, overshoot to at least 1.05 and end at
    /// exactly 1.
    /// </summary>
    private void OpenAndWatchThePopIn(int tab)
    {
        var identifier = tab == StoreMenu.CoinTab ? GlobalInfor.StoreSubCoinMenu : GlobalInfor.StoreSubStoreMenu;
        // Pushed directly, because `shop.Push` would settle and the pop-in would be over before
        // the first sample.
        var store = Assert.IsType<StoreMenu>(CanvasManager.Push(GlobalInfor.StoreMenu, new object[] { tab }));
        var page = ShopScene.Shown(identifier);
        Assert.NotNull(page);
        var rect = page.Owner.GetComponent<RectTransform>()!;
        var smallest = rect.LocalScale.X;
        var largest = rect.LocalScale.X;
        // Ends when the blocker goes or after 120 frames; in the second case `Settle` below waits
        // further and fails if the blocker stays.
        for (var frame = 0; frame < 120 && ShopScene.Shown(GlobalInfor.EmptyMenu) is not null; frame++)
        {
            shop.Host.Step();
            smallest = Math.Min(smallest, rect.LocalScale.X);
            largest = Math.Max(largest, rect.LocalScale.X);
        }
        shop.Settle();
        Assert.True(smallest < 1f, "the page did not pop in");
        Assert.True(largest >= 1.05f, "the page did not overshoot");
        Assert.Equal(1f, rect.LocalScale.X);
        Assert.Equal(tab, store.currentToggle);
        AssertOnlyPage(tab);
    }

    /// <summary>
    /// Checks that the tab's page is the only popup, that it is really active in the scene and not
    /// merely on the stack, and that the matching toggle is switched on.
    /// </summary>
    private static void AssertOnlyPage(int tab)
    {
        var store = ShopScene.Open<StoreMenu>(GlobalInfor.StoreMenu);
        var (shown, hidden) = tab == StoreMenu.CoinTab
            ? (GlobalInfor.StoreSubCoinMenu, GlobalInfor.StoreSubStoreMenu)
            : (GlobalInfor.StoreSubStoreMenu, GlobalInfor.StoreSubCoinMenu);
        var page = ShopScene.Shown(shown);
        Assert.NotNull(page);
        Assert.True(page.Owner.ActiveInHierarchy);
        Assert.Null(ShopScene.Shown(hidden));
        Assert.Equal(1, CanvasManager.GetUIStackCount(eUILayer.Popup));
        Assert.True((tab == StoreMenu.CoinTab ? store.coin : store.store)!.GetComponent<Toggle>()!.IsOn);
    }

    /// <summary>
    /// The names serve as object names on both the coin page and the play screen's booster bar. Any
    /// choice other than 1 or 2 counts as Hint, as in the helpers below.
    /// </summary>
    private static string Row(int choice) => choice switch
    {
        1 => "Undo",
        2 => "Shuffle",
        _ => "Hint",
    };

    private static int Stock(int choice) => choice switch
    {
        1 => GameData.I.GetUndo(),
        2 => GameData.I.GetShuffle(),
        _ => GameData.I.GetHint(),
    };

    /// <summary>
    /// Writes the player's data directly, so a test can start from any stock without buying or
    /// using boosters.
    /// </summary>
    private void SetStock(int choice, int count)
    {
        switch (choice)
        {
            case 1:
                shop.Player.undo = count;
                break;
            case 2:
                shop.Player.shuffle = count;
                break;
            default:
                shop.Player.hint = count;
                break;
        }
    }

    /// <summary>
    /// Choice 2 is called shuffle in the player's data but its badge on the play screen is
    /// `refreshNumber`.
    /// </summary>
    private static SceneObject Badge(GamePlayMenu play, int choice) => choice switch
    {
        1 => play.undoNumber,
        2 => play.refreshNumber,
        _ => play.hintNumber,
    };
}
