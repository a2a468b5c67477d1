/*
 * Follows interstitial and rewarded adverts from loading through showing and countdown to closing
 * or destruction. Theories run the shared behaviour for both kinds through Make and Seconds, and
 * the facts cover what belongs to one kind or to the layer. Time moves only when the host is
 * stepped, so a test loads an advert, shows it, runs the host for a chosen span and then reads
 * events, overlay and click counters. Clicking the menu at the end proves that no invisible cover
 * was left behind.
 */
using System.Numerics;
using Threefold.Engine;
using Threefold.Platform.Ads;
using Threefold.Engine.UI;

namespace Engine.Tests.Ads;

public class FullScreenAdTests
{
    public enum Kind
    {
        Interstitial,
        Rewarded,
    }

    private static FullScreenAd Make(Kind kind, Scene scene) =>
        kind == Kind.Interstitial ? new InterstitialAd("unit-i", scene) : new RewardedAd("unit-r", scene);

    /// <summary>
    /// Compares rectangles packed as x, y, width, height, with a small tolerance for float
    /// rounding.
    /// </summary>
    private static bool Near(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 0.01f;

    /// <summary>
    /// The countdown lengths that AdFixture gives the layer, 2 s for an interstitial and 3 s for a
    /// rewarded advert.
    /// </summary>
    private static int Seconds(Kind kind) => kind == Kind.Interstitial ? AdFixture.InterstitialSeconds : AdFixture.RewardedSeconds;

    [Theory]
    [InlineData(Kind.Interstitial)]
    [InlineData(Kind.Rewarded)]
    public void a_load_answers_after_the_delay_on_the_scene_clock(Kind kind)
    {
        var f = new AdFixture();
        var ad = Make(kind, f.Scene);
        var loaded = 0;
        ad.OnAdLoaded += (_, _) => loaded++;

        ad.LoadAd(AdRequest.Build());
        Assert.Equal(AdLoadStatus.Loading, ad.Status);
        // Stops at 0.4 s of the 0.5 s delay; the next run takes it to 0.6 s and past the answer.
        f.Host.Run(AdFixture.LoadSeconds - 0.1f);
        Assert.False(ad.IsLoaded());
        Assert.Equal(0, loaded);

        f.Host.Run(0.2f);
        Assert.True(ad.IsLoaded());
        Assert.Equal(1, loaded);
    }

    [Theory]
    [InlineData(Kind.Interstitial)]
    [InlineData(Kind.Rewarded)]
    public void show_before_anything_loaded_shows_nothing(Kind kind)
    {
        var f = new AdFixture();
        var ad = Make(kind, f.Scene);
        var opened = 0;
        ad.OnAdOpening += (_, _) => opened++;

        // Called once with no load and once during one. Neither call opens anything.
        ad.Show();
        ad.LoadAd(AdRequest.Build());
        ad.Show();
        f.Host.Step();

        Assert.Null(f.Overlay);
        Assert.Equal(0, opened);
        // The menu still takes a click, so no blocker was put up either.
        f.Host.Click("Menu/Play");
        Assert.Equal(1, f.PlayClicks);
    }

    [Fact]
    public void a_second_load_while_loading_replaces_the_first()
    {
        var f = new AdFixture();
        var ad = new InterstitialAd("unit-i", f.Scene);
        var loaded = 0;
        ad.OnAdLoaded += (_, _) => loaded++;

        ad.LoadAd(AdRequest.Build());
        f.Host.Run(AdFixture.LoadSeconds / 2f);
        ad.LoadAd(AdRequest.Build());
        // The second load starts at 0.25 s and is due at 0.75 s. This run ends at 0.625 s, after
        // the first was due at 0.5 s and before the second.
        f.Host.Run(AdFixture.LoadSeconds * 0.75f);
        // The first would have answered by now; only the second counts, and it is not due yet.
        Assert.False(ad.IsLoaded());
        f.Host.Run(AdFixture.LoadSeconds);

        Assert.True(ad.IsLoaded());
        Assert.Equal(1, loaded);
        // Both calls are on record as requests although a single answer came back.
        Assert.Equal(new[] { "unit-i", "unit-i" }, f.Layer.LoadRequests);
    }

    /// <summary>
    /// The sizes cover a portrait window, a wide one and a very tall one, where a scaled overlay
    /// could leave edges uncovered.
    /// </summary>
    [Theory]
    [InlineData(540, 960, Kind.Interstitial)]
    [InlineData(1280, 720, Kind.Rewarded)]
    [InlineData(400, 1000, Kind.Interstitial)]
    public void the_advert_covers_the_window_above_every_menu_and_takes_every_press(int width, int height, Kind kind)
    {
        var f = new AdFixture(width, height);
        var ad = f.Loaded(Make(kind, f.Scene));

        ad.Show();
        f.Host.Step();

        var blocker = f.Scene.FindElement("AdOverlay/Blocker").GetScreenRect();
        Assert.True(Near(new Vector4(0f, 0f, width, height), new Vector4(blocker.X, blocker.Y, blocker.Width, blocker.Height)), blocker.ToString());
        // The menu button, the tile behind it and two opposite corners: the first two would count
        // a leaked press, and the corners test the edges of the cover.
        var points = new[] { f.Play.Owner.GetComponent<RectTransform>()!.GetScreenRect().Center, f.TileOnScreen, new Vector2(1f, 1f), new Vector2(width - 2f, height - 2f) };
        foreach (var point in points)
        {
            f.Host.Tap(point);
        }
        f.Host.Click("Menu/Play");
        Assert.Equal(0, f.PlayClicks);
        Assert.Equal(0, f.TilePresses);

        // Drawn after the menu: the first overlay item is the full-window blackout.
        var items = f.Host.Render().Items.ToArray();
        var lastMenu = Array.FindLastIndex(items, i => i.Color == AdFixture.MenuColor);
        // The blackout is recognised by kind, colour and a rectangle equal to the window. It must
        // come after the last menu item so that nothing of the menu shows.
        var cover = Array.FindIndex(items, i => i.Kind == DrawKind.Rectangle && Near(i.Destination, new Vector4(0f, 0f, width, height)) && i.Color == Color.Black);
        Assert.True(lastMenu >= 0 && cover > lastMenu, $"menu item {lastMenu}, cover {cover}");
        // The picture is looked for after the blackout, since one drawn earlier would be hidden by
        // it.
        Assert.Contains(items[(cover + 1)..], i => i.Kind == DrawKind.Picture && i.Texture?.ResourcePath == (kind == Kind.Interstitial ? AdLayerSettings.InterstitialPicture : AdLayerSettings.RewardedPicture));
    }

    [Theory]
    [InlineData(Kind.Interstitial)]
    [InlineData(Kind.Rewarded)]
    public void the_countdown_runs_then_the_close_control_sends_closed(Kind kind)
    {
        var f = new AdFixture();
        var ad = f.Loaded(Make(kind, f.Scene));
        var closed = 0;
        ad.OnAdClosed += (_, _) => closed++;

        ad.Show();
        f.Host.Step();
        var seen = new List<string>();
        // The condition doubles as a sampler: each time it is evaluated it notes the digit on
        // display if it changed, and it ends the run once the close control is visible.
        Assert.True(f.Host.RunUntil(() =>
        {
            var digit = f.OverlayTexts().FirstOrDefault(t => t.All(char.IsDigit));
            if (digit is not null && (seen.Count == 0 || seen[^1] != digit))
            {
                seen.Add(digit);
            }
            return f.CloseVisible;
        }, Seconds(kind) + 1f));
        // Counts down to 1 and shows no 0, so an interstitial gives 2, 1 and a rewarded advert 3,
        // 2, 1.
        var expected = Enumerable.Range(1, Seconds(kind)).Reverse().Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, seen);
        Assert.Contains(AdOverlay.CloseLabel, f.OverlayTexts());
        // The end of the countdown does not close the advert by itself; the closed event waits for
        // the press.
        Assert.Equal(0, closed);
        Assert.True(ad.IsShowing);

        f.Host.Click("AdOverlay/Close");

        Assert.Equal(1, closed);
        Assert.False(ad.IsShowing);
        Assert.Null(f.Overlay);
        f.Host.Click("Menu/Play");
        Assert.Equal(1, f.PlayClicks);
    }

    [Fact]
    public void the_close_control_is_not_there_before_the_countdown_ends()
    {
        var f = new AdFixture();
        var ad = f.Loaded(new InterstitialAd("unit-i", f.Scene));
        var closed = 0;
        ad.OnAdClosed += (_, _) => closed++;
        ad.Show();

        // At 1.8 s of the 2 s countdown the close control must still be missing.
        f.Host.Run(AdFixture.InterstitialSeconds - 0.2f);
        Assert.False(f.CloseVisible);
        // Where the close control will be, the countdown sits and lets nothing through.
        f.Host.Tap(f.Scene.FindElement("AdOverlay/Countdown").GetScreenRect().Center);
        Assert.Equal(0, closed);
        Assert.True(ad.IsShowing);
    }

    [Fact]
    public void a_rewarded_advert_reports_the_reward_when_its_countdown_ends_then_closes()
    {
        var f = new AdFixture();
        var ad = f.Loaded(new RewardedAd("unit-r", f.Scene));
        var events = new List<string>();
        ad.OnAdOpening += (_, _) => events.Add("opening");
        ad.OnUserEarnedReward += (_, reward) => events.Add("reward " + reward.Type + " " + reward.Amount);
        ad.OnAdClosed += (_, _) => events.Add("closed");

        ad.Show();
        // At 2.8 s of 3 s the opening event has come, but no reward yet.
        f.Host.Run(AdFixture.RewardedSeconds - 0.2f);
        Assert.Equal(new[] { "opening" }, events);
        Assert.Contains(AdOverlay.RewardHint, f.OverlayTexts());

        Assert.True(f.Host.RunUntil(() => f.CloseVisible, 1f));
        Assert.Contains(AdOverlay.RewardEarned, f.OverlayTexts());
        f.Host.Click("AdOverlay/Close");

        // The reward comes once and before the closed event. The middle text reads "reward" twice
        // because the reward's type has that name too.
        Assert.Equal(new[] { "opening", "reward reward 1", "closed" }, events);
    }

    [Fact]
    public void closing_early_from_code_gives_no_reward()
    {
        var f = new AdFixture();
        var ad = f.Loaded(new RewardedAd("unit-r", f.Scene));
        var rewards = 0;
        var closed = 0;
        ad.OnUserEarnedReward += (_, _) => rewards++;
        ad.OnAdClosed += (_, _) => closed++;
        ad.Show();
        f.Host.Run(1f);

        // Returns true when it closed an advert. The second call at the end finds none showing and
        // returns false.
        Assert.True(f.Layer.CloseShowing());
        // Runs a further full countdown, so a timer that outlived the closing would be caught
        // giving a reward.
        f.Host.Run(AdFixture.RewardedSeconds);

        Assert.Equal(0, rewards);
        Assert.Equal(1, closed);
        Assert.False(f.Layer.CloseShowing());
    }

    [Fact]
    public void a_shown_advert_is_used_up_and_the_game_clock_stands_still_while_it_covers_the_game()
    {
        var f = new AdFixture();
        // A scale other than 1, so the test can tell putting back the old value from merely
        // setting it to normal speed.
        f.Scene.Clock.TimeScale = 0.5f;
        var ad = f.Loaded(new InterstitialAd("unit-i", f.Scene));

        ad.Show();
        // Showing uses up the load at once, not when the advert closes.
        Assert.False(ad.IsLoaded());
        var gameTime = f.Scene.Clock.Time;
        f.Host.Run(1f);
        Assert.Equal(gameTime, f.Scene.Clock.Time);

        // The countdown goes on although the game time stands still, so it does not depend on the
        // scaled clock.
        Assert.True(f.Host.RunUntil(() => f.CloseVisible, AdFixture.InterstitialSeconds));
        f.Host.Click("AdOverlay/Close");
        Assert.Equal(0.5f, f.Scene.Clock.TimeScale);
        Assert.False(ad.IsLoaded());
        // Without a new load, a second Show opens nothing.
        ad.Show();
        Assert.Null(f.Overlay);
    }

    [Fact]
    public void only_one_advert_covers_the_window_at_a_time()
    {
        var f = new AdFixture();
        var first = f.Loaded(new InterstitialAd("unit-i", f.Scene));
        var second = f.Loaded(new RewardedAd("unit-r", f.Scene));

        first.Show();
        // Refused while the first is showing. The second advert keeps its load, so it can still be
        // shown later.
        second.Show();

        Assert.True(first.IsShowing);
        Assert.False(second.IsShowing);
        Assert.True(second.IsLoaded());
        Assert.Single(f.Scene.Roots, r => r.Name == "AdOverlay");
    }

    [Fact]
    public void destroying_a_showing_advert_removes_it_without_events_and_ignores_later_loads()
    {
        var f = new AdFixture();
        var ad = f.Loaded(new InterstitialAd("unit-i", f.Scene));
        var closed = 0;
        var loaded = 0;
        ad.OnAdClosed += (_, _) => closed++;
        // Attached after the first load was answered, so the count stays zero unless the load
        // after Destroy is answered.
        ad.OnAdLoaded += (_, _) => loaded++;
        ad.Show();
        f.Host.Step();

        ad.Destroy();
        f.Host.Step();
        // Loading a destroyed advert is accepted and gets no answer, even after two delays.
        ad.LoadAd(AdRequest.Build());
        f.Host.Run(AdFixture.LoadSeconds * 2f);

        Assert.Null(f.Overlay);
        // Destroy ends the pause as closing does, or the game would stand still with nothing on
        // screen.
        Assert.Equal(1f, f.Scene.Clock.TimeScale);
        Assert.Equal(0, closed);
        Assert.Equal(0, loaded);
        Assert.False(ad.IsLoaded());
        f.Host.Click("Menu/Play");
        Assert.Equal(1, f.PlayClicks);
    }

    [Fact]
    public void destroying_during_a_load_drops_its_answer()
    {
        var f = new AdFixture();
        var ad = new RewardedAd("unit-r", f.Scene);
        var answers = 0;
        ad.OnAdLoaded += (_, _) => answers++;
        ad.OnAdFailedToLoad += (_, _) => answers++;
        ad.LoadAd(AdRequest.Build());

        // Destroyed while the answer is pending; neither the loaded nor the failed event may
        // follow.
        ad.Destroy();
        f.Host.Run(AdFixture.LoadSeconds * 2f);

        Assert.Equal(0, answers);
        Assert.True(ad.IsDestroyed);
    }
}
