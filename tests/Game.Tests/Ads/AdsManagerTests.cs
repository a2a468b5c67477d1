/*
 * Exercises AdsManager from start-up to destruction against an advert layer with short load times
 * and countdowns. Fixture builds the scene, host, layer and component; the adapter creates its
 * adverts on the host's first step, so tests step or load before touching them. Most tests count
 * entries in the layer's load requests, which shows when the adapter asks for an advert and when
 * it leaves one alone. Interstitial and rewarded adverts follow the same rules and share tests
 * through Kind, while the banner is requested once and shows itself.
 */
using System.Numerics;
using Game.Tests.Scenes;
using Threefold;
using Threefold.Engine;
using Threefold.Platform.Ads;
using Threefold.Engine.UI;

namespace Game.Tests.Ads;

/// <summary>The game's advert adapter on the headless host, over a fast house advert layer.</summary>
[Collection(GameSceneCollection.Name)]
public class AdsManagerTests
{
    private const float LoadSeconds = 0.5f;
    private const string Banner = "test-banner";
    private const string Interstitial = "test-interstitial";
    private const string Rewarded = "test-rewarded";

    public enum Kind
    {
        Interstitial,
        Rewarded,
    }

    private sealed class Fixture
    {
        public Fixture(Scene? scene = null, HeadlessHost? host = null, Action<AdLayerSettings>? settings = null)
        {
            // A scene handed in comes from a host that has already started from a fresh process.
            if (scene is null)
            {
                // The reset has to come before the scene and the layer are created, so that
                // neither starts with state left by an earlier test.
                StaticState.ResetAll();
            }
            Scene = scene ?? new Scene("Ads");
            Host = host ?? new HeadlessHost(Scene);
            Layer = AdLayer.For(Scene);
            Layer.Settings.LoadSeconds = LoadSeconds;
            Layer.Settings.InterstitialCountdownSeconds = 1;
            Layer.Settings.RewardedCountdownSeconds = 2;
            // A test's own settings are applied last, so they override the defaults above, and
            // before the component exists, so they already hold for its first requests.
            settings?.Invoke(Layer.Settings);
            Ads = Scene.CreateObject("AdsManager").AddComponent<AdsManager>(a =>
            {
                a.bannerAdUnitId = Banner;
                a.interstitialAdUnitId = Interstitial;
                a.rewardedAdUnitId = Rewarded;
                a.testDeviceIds = new List<string> { "test-device" };
            });
        }

        public Scene Scene { get; }

        public HeadlessHost Host { get; }

        public AdLayer Layer { get; }

        public AdsManager Ads { get; }

        /// <summary>
        /// Counts every request made for the unit so far, including the one from start-up, so tests
        /// compare with an earlier count or allow for that first one.
        /// </summary>
        public int Requests(string unit) => Layer.LoadRequests.Count(u => u == unit);

        /// <summary>
        /// Valid only after the first step, because the adapter has no adverts before it starts.
        /// </summary>
        public FullScreenAd Advert(Kind kind) => kind == Kind.Interstitial ? Ads.interstitialAd! : Ads.rewardedAd!;

        public static string Unit(Kind kind) => kind == Kind.Interstitial ? Interstitial : Rewarded;

        public static void Show(Kind kind)
        {
            if (kind == Kind.Interstitial)
            {
                AdsManager.instance!.ShowInterstitialAd();
            }
            else
            {
                AdsManager.instance!.ShowRewardedAd();
            }
        }

        /// <summary>
        /// Steps until both full-screen adverts are loaded and the banner is drawn. The null checks
        /// let it be called before the first step, and the limit is one second beyond the load
        /// time.
        /// </summary>
        public void LoadEverything() => Assert.True(Host.RunUntil(() => Ads.interstitialAd?.IsLoaded() == true && Ads.rewardedAd?.IsLoaded() == true && Ads.bannerView?.IsDrawn == true, LoadSeconds + 1f));

        public void CloseWhenAllowed()
        {
            // The close button becomes active only after the advert's countdown, one second for an
            // interstitial and two for a rewarded advert here, so the five-second limit leaves
            // room for both.
            Assert.True(Host.RunUntil(() => Scene.Find("AdOverlay/Close") is { ActiveInHierarchy: true }, 5f));
            Host.Click("AdOverlay/Close");
        }
    }

    [Fact]
    public void start_up_runs_before_the_first_frame_and_asks_for_banner_interstitial_and_rewarded_in_that_order()
    {
        var f = new Fixture();
        // Adding the component does not start it; the instance appears with the first step.
        Assert.Null(AdsManager.instance);

        f.Host.Step();

        Assert.Same(f.Ads, AdsManager.instance);
        Assert.True(MobileAds.IsInitialized);
        Assert.Equal(new[] { "test-device" }, MobileAds.RequestConfiguration.TestDeviceIds);
        Assert.Equal(new[] { Banner, Interstitial, Rewarded }, f.Layer.LoadRequests);
        Assert.Equal(Interstitial, f.Ads.interstitialAd!.AdUnitId);
        Assert.Equal(Rewarded, f.Ads.rewardedAd!.AdUnitId);
        var banner = f.Ads.bannerView!;
        Assert.Equal(Banner, banner.AdUnitId);
        Assert.Equal(AdPosition.Bottom, banner.Position);
        Assert.Equal(AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FullWidth), banner.Size);
        // The banner has been requested but its load has not finished, so nothing is drawn yet.
        Assert.False(banner.IsDrawn);
    }

    [Fact]
    public void the_default_settings_are_house_units_not_empty()
    {
        // No host steps this scene, so the adapter never starts and the values read are the
        // component's own defaults.
        var scene = new Scene("Defaults");
        var ads = scene.CreateObject("AdsManager").AddComponent<AdsManager>();
        Assert.Equal(new[] { "house-banner", "house-interstitial", "house-rewarded" }, new[] { ads.bannerAdUnitId, ads.interstitialAdUnitId, ads.rewardedAdUnitId });
        Assert.Single(ads.testDeviceIds);
    }

    [Fact]
    public void the_banner_shows_itself_once_loaded_in_a_strip_of_the_adaptive_height_and_is_asked_for_once()
    {
        var f = new Fixture();
        f.LoadEverything();
        // Four more load times pass, enough for a repeated banner request to show up in the count.
        f.Host.Run(LoadSeconds * 4f);

        var strip = f.Scene.FindElement("AdBanner/Strip").GetScreenRect();
        Assert.Equal(AdSize.AdaptiveBannerHeight, f.Ads.bannerView!.HeightInReferencePixels);
        // The height is given in reference pixels, and at the host's default size the canvas draws
        // at half scale.
        Assert.Equal(AdSize.AdaptiveBannerHeight * 0.5f, strip.Height, 2);
        Assert.Equal(960f, strip.YMax, 2);
        Assert.Equal(1, f.Requests(Banner));
    }

    [Theory]
    [InlineData(Kind.Interstitial)]
    [InlineData(Kind.Rewarded)]
    public void a_show_before_anything_loaded_shows_nothing_starts_a_load_and_returns_at_once(Kind kind)
    {
        var f = new Fixture();
        f.Host.Step();
        // Start-up has already asked once for this unit, so the count before the show is not zero.
        var before = f.Requests(Fixture.Unit(kind));
        var frame = f.Scene.Clock.FrameCount;

        Fixture.Show(kind);

        // An unchanged frame count shows that the call came back without advancing the host to
        // wait for the load.
        Assert.Equal(frame, f.Scene.Clock.FrameCount);
        Assert.False(f.Advert(kind).IsShowing);
        Assert.Null(f.Layer.Showing);
        Assert.Equal(before + 1, f.Requests(Fixture.Unit(kind)));
        Assert.Equal(AdLoadStatus.Loading, f.Advert(kind).Status);
    }

    [Theory]
    [InlineData(Kind.Interstitial)]
    [InlineData(Kind.Rewarded)]
    public void two_shows_in_a_row_while_loading_each_start_a_new_load_and_one_advert_arrives(Kind kind)
    {
        var f = new Fixture();
        f.Host.Step();
        var loaded = 0;
        // The handler goes on after the first step, when the advert exists, and before its
        // half-second load can finish, so no arrival is missed.
        f.Advert(kind).OnAdLoaded += (_, _) => loaded++;
        var before = f.Requests(Fixture.Unit(kind));

        Fixture.Show(kind);
        f.Host.Step();
        Fixture.Show(kind);

        // Each show adds a request although one is still loading, so with the start-up request the
        // total is three.
        Assert.Equal(before + 2, f.Requests(Fixture.Unit(kind)));
        Assert.True(f.Host.RunUntil(f.Advert(kind).IsLoaded, LoadSeconds + 1f));
        // Another full load time passes so that an overtaken load would have time to report; the
        // loaded event must still have fired only once.
        f.Host.Run(LoadSeconds);
        Assert.Equal(1, loaded);
        // An advert that arrives after an early show stays hidden; it takes another show to
        // display it.
        Assert.Null(f.Layer.Showing);
    }

    [Theory]
    [InlineData(Kind.Interstitial)]
    [InlineData(Kind.Rewarded)]
    public void a_loaded_advert_is_shown_and_closing_it_starts_loading_the_next_of_the_same_kind(Kind kind)
    {
        var f = new Fixture();
        f.LoadEverything();
        var other = kind == Kind.Interstitial ? Kind.Rewarded : Kind.Interstitial;
        var before = f.Requests(Fixture.Unit(kind));
        var otherBefore = f.Requests(Fixture.Unit(other));

        Fixture.Show(kind);
        Assert.Same(f.Advert(kind), f.Layer.Showing);
        // Showing a ready advert asks for nothing; the next request comes when it closes.
        Assert.Equal(before, f.Requests(Fixture.Unit(kind)));

        f.CloseWhenAllowed();

        Assert.Null(f.Layer.Showing);
        Assert.Equal(before + 1, f.Requests(Fixture.Unit(kind)));
        // Closing one kind must not trigger a load of the other.
        Assert.Equal(otherBefore, f.Requests(Fixture.Unit(other)));
        Assert.Equal(AdLoadStatus.Loading, f.Advert(kind).Status);
        Assert.True(f.Host.RunUntil(f.Advert(kind).IsLoaded, LoadSeconds + 1f));
        Fixture.Show(kind);
        Assert.Same(f.Advert(kind), f.Layer.Showing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void the_revive_runs_at_once_after_a_rewarded_show_whether_or_not_an_advert_was_ready(bool ready)
    {
        var f = new Fixture();
        if (ready)
        {
            f.LoadEverything();
        }
        else
        {
            f.Host.Step();
        }
        bool? advertUpWhenRevived = null;

        // The lose screen's revive: the advert call, then the revive steps without waiting.
        AdsManager.instance!.ShowRewardedAd();
        // Read before any step, so this is the state that code following the call directly would
        // see.
        advertUpWhenRevived = f.Ads.rewardedAd!.IsShowing;
        f.Host.Step();

        Assert.Equal(ready, advertUpWhenRevived);
        Assert.Equal(ready, f.Layer.Showing is not null);
        // With a ready advert only the start-up request exists; otherwise the show adds its own,
        // making two.
        Assert.Equal(ready ? 1 : 2, f.Requests(Rewarded));
    }

    [Fact]
    public void a_failed_load_is_not_retried_until_the_next_show_which_requests_again()
    {
        var f = new Fixture(settings: s => s.FailingUnits.Add(Interstitial));
        var failures = 0;
        f.Host.Step();
        f.Ads.interstitialAd!.OnAdFailedToLoad += (_, _) => failures++;
        // Two seconds is four load times, so an automatic retry would have raised both the failure
        // and the request counts.
        f.Host.Run(LoadSeconds * 4f);
        Assert.Equal(1, failures);
        Assert.Equal(1, f.Requests(Interstitial));
        Assert.True(f.Ads.rewardedAd!.IsLoaded());

        // The unit can load again from here, yet the next show only starts that load; the advert
        // appears on the show after it.
        f.Layer.Settings.FailingUnits.Clear();
        f.Ads.ShowInterstitialAd();
        Assert.Null(f.Layer.Showing);
        Assert.Equal(2, f.Requests(Interstitial));
        Assert.True(f.Host.RunUntil(f.Ads.interstitialAd.IsLoaded, LoadSeconds + 1f));
        f.Ads.ShowInterstitialAd();
        Assert.Same(f.Ads.interstitialAd, f.Layer.Showing);
    }

    [Fact]
    public void a_banner_that_fails_is_not_asked_for_again()
    {
        var f = new Fixture(settings: s => s.FailingUnits.Add(Banner));
        f.Host.Step();
        f.Host.Run(LoadSeconds * 4f);

        Assert.False(f.Ads.bannerView!.IsDrawn);
        Assert.Equal(1, f.Requests(Banner));
    }

    [Fact]
    public void destroying_the_adapter_takes_down_the_banner_and_both_full_screen_adverts()
    {
        var f = new Fixture();
        f.LoadEverything();

        f.Scene.Destroy(f.Ads.Owner);
        // The checks follow one more step, which gives the destruction a frame to take effect. The
        // destroyed adapter's fields are still read to inspect its adverts.
        f.Host.Step();

        Assert.True(f.Ads.bannerView!.IsDestroyed);
        Assert.Null(f.Scene.Find("AdBanner"));
        Assert.True(f.Ads.interstitialAd!.IsDestroyed);
        Assert.False(f.Ads.interstitialAd.IsLoaded());
        Assert.True(f.Ads.rewardedAd!.IsDestroyed);
        Assert.False(f.Ads.rewardedAd.IsLoaded());
        Assert.Null(AdsManager.instance);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 1000)]
    [InlineData(1080, 1920)]
    public void the_banner_strip_never_reaches_the_bar(int width, int height)
    {
        using var play = new PlayHost(width: width, height: height);
        // The play scene is handed in with its own host, so the fixture adds the adapter to it
        // without resetting static state.
        var f = new Fixture(play.Scene, play.Host);
        f.LoadEverything();

        var camera = play.Scene.MainCamera!;
        var bar = play.Scene.Find("Board/Bar")!.GetComponent<SpriteRenderer>()!;
        // World Y points up, so the lower edge is the centre minus half of the sprite's height
        // times its world scale.
        var barBottom = bar.Transform.Position.Y - bar.Sprite!.Size.Y * bar.Transform.LossyScale.Y / 2f;
        var barBottomOnScreen = camera.WorldToScreen(new Vector2(0f, barBottom)).Y;
        var strip = play.Scene.FindElement("AdBanner/Strip").GetScreenRect();

        // Screen Y points down, so a smaller value means that the bar ends above the top of the
        // strip.
        Assert.True(barBottomOnScreen < strip.Y, $"bar bottom at {barBottomOnScreen}, strip from {strip.Y}");
        Assert.Equal(height, strip.YMax, 2);
    }
}
