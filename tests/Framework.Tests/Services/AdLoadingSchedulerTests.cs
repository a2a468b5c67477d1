/*
 * Pins down the order and timing in which an advert adapter loads its units. StartAdapter builds
 * an adapter from a platform configuration, and each test then runs the scene's host for some
 * seconds and reads the result. Two logs serve as evidence: the adapter's Downloads, with times,
 * and the layer's LoadRequests, which lack offerwalls. HouseAdSettings decides how long a load
 * takes and which units fail or stay silent. Tests that must arrange something before the loop
 * begins pass start: false.
 */
using Threefold.Engine;
using Threefold.Platform.Ads;
using Threefold.Engine.UI;
using Vorrel.Ads;
using Vorrel.Ads.House;

namespace Framework.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class AdLoadingSchedulerTests : IDisposable
{
    private readonly ServiceScene world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Notes identifier and time before handing over to the base download, so attempts that later
    /// fail are logged too.
    /// </summary>
    private sealed class TimedAdapter : HouseAdsAdapter
    {
        public List<(string Id, float Time)> Downloads { get; } = new();

        public override void DownloadAd(AdStatusHandler ad)
        {
            Downloads.Add((ad._Id, (float)Clock.Time));
            base.DownloadAd(ad);
        }
    }

    /// <summary>The scene's advert layer: it does the loading, the tests set its behaviour.</summary>
    private AdLayer Layer => AdLayer.For(world.Scene);

    /// <summary>
    /// Wraps the configuration in a one-element array because Init takes its arguments as objects.
    /// With start false the adapter has its handlers but no running loop, so nothing loads until
    /// StartAdsThread is called.
    /// </summary>
    private TimedAdapter StartAdapter(BaseAdapterConfig.PlatformConfig platform, HouseAdSettings settings, bool start = true)
    {
        var config = new BaseAdapterConfig { Android = platform };
        var adapter = world.Scene.CreateObject("AdsAdapter").AddComponent<TimedAdapter>(a => a.Settings = settings);
        adapter.Init(new object[] { config });
        if (start)
        {
            adapter.StartAdsThread();
        }
        return adapter;
    }

    [Fact]
    public void no_default_identifier_loads_nothing_even_with_placements()
    {
        var settings = new HouseAdSettings { LoadSeconds = 0.1f };
        var adapter = StartAdapter(new() { InterstitialAdPlacementConfig = "end;unit-a", RewardAdPlacementConfig = "revive;unit-b" }, settings);

        world.Host.Run(10f);

        // Both placements are registered as candidates, so the empty request list comes from the
        // missing defaults and not from a lack of units.
        Assert.Equal(2, adapter.LowPriorityList.Count);
        Assert.Empty(Layer.LoadRequests);
    }

    [Fact]
    public void defaults_load_first_in_kind_order_then_the_placements()
    {
        var settings = new HouseAdSettings { LoadSeconds = 0.2f };
        var adapter = StartAdapter(new()
        {
            BannerlId = "ban",
            InterstitialId = "int;int-2",
            RewardedVideoId = "rew",
            OfferWallId = "wall",
            InterstitialAdPlacementConfig = "end;int-end",
            RewardAdPlacementConfig = "revive;rew-revive",
        }, settings);

        world.Host.Run(5f);

        // Defaults go rewarded, offerwall, interstitial, banner; rewarded placements then precede
        // interstitial ones. "int-2", second in its semicolon list, loads after the placements and
        // not beside "int".
        Assert.Equal(new[] { "rew", "wall", "int", "ban", "rew-revive", "int-end", "int-2" }, adapter.Downloads.Select(d => d.Id));
        // The offerwall is the adapter's own; every other kind reached the layer.
        Assert.Equal(new[] { "rew", "int", "ban", "rew-revive", "int-end", "int-2" }, Layer.LoadRequests);
        Assert.All(adapter.Handlers.Values, h => Assert.True(h._Available, h.ToString()));
    }

    [Fact]
    public void a_failing_default_alternates_with_the_other_candidate()
    {
        var settings = new HouseAdSettings { LoadSeconds = 0f, FailingUnits = ["int", "int-end"] };
        var adapter = StartAdapter(new() { InterstitialId = "int", InterstitialAdPlacementConfig = "end;int-end" }, settings);

        world.Host.Run(40f);

        // Five requests have four pauses between them; growing as 3, 5, 7 and 9 seconds they take
        // 24, well inside the 40 seconds run.
        Assert.Equal(new[] { "int", "int-end", "int", "int-end", "int" }, Layer.LoadRequests.Take(5));
    }

    [Fact]
    public void low_priority_candidates_rotate()
    {
        // "int" is left out of the failing units, so it loads once and drops out, leaving the
        // three placements to take turns.
        var settings = new HouseAdSettings { LoadSeconds = 0f, FailingUnits = ["a", "b", "c"] };
        StartAdapter(new() { InterstitialId = "int", InterstitialAdPlacementConfig = "p1;a;p2;b;p3;c" }, settings);

        world.Host.Run(60f);

        Assert.Equal(new[] { "int", "a", "b", "c", "a", "b", "c" }, Layer.LoadRequests.Take(7));
    }

    [Fact]
    public void a_download_without_answer_ends_as_an_error_after_the_timeout()
    {
        var settings = new HouseAdSettings { SilentUnits = ["int"] };
        var adapter = StartAdapter(new() { InterstitialId = "int" }, settings);
        var handler = adapter.Handlers["int"];

        // The two runs bracket the timeout: still downloading at 29.5 seconds, given up by 30.5.
        // The half second of slack also covers the frames before the download starts.
        world.Host.Run(29.5f);
        Assert.Equal(AdsLoadState.Downloading, adapter.LoadState);
        Assert.Same(handler, adapter.CurrentDownload);

        world.Host.Run(1f);
        Assert.Equal(AdsLoadState.Error, adapter.LoadState);
        Assert.Null(adapter.CurrentDownload);
        Assert.False(handler._Available);
    }

    [Fact]
    public void consecutive_errors_pause_3_5_7_9_9_seconds_and_a_success_resets()
    {
        var settings = new HouseAdSettings { LoadSeconds = 0f, FailingUnits = ["int"] };
        var adapter = StartAdapter(new() { InterstitialId = "int" }, settings);

        world.Host.Run(48f);

        var times = adapter.Downloads.Select(d => d.Time).ToArray();
        // Five gaps need six downloads. The sixth starts after 3 + 5 + 7 + 9 + 9 = 33 seconds, so
        // a run of 48 reaches it.
        Assert.True(times.Length >= 6);
        var expected = new[] { 3f, 5f, 7f, 9f, 9f };
        for (var i = 0; i < expected.Length; i++)
        {
            var gap = times[i + 1] - times[i];
            // The pause plus the few frames of the load, the selection and the next selection.
            Assert.InRange(gap, expected[i], expected[i] + 0.1f);
        }

        Layer.Settings.FailingUnits.Clear();
        // With the pause staying at 9 seconds, downloads fall near 42 and 51 seconds. This run
        // covers 48 to 58, so it contains the first attempt that can succeed.
        world.Host.Run(10f);
        var handler = adapter.Handlers["int"];
        Assert.True(handler._Available);
    }

    [Fact]
    public void nothing_downloads_while_a_fullscreen_advert_shows()
    {
        var settings = new HouseAdSettings { LoadSeconds = 0.2f };
        var adapter = StartAdapter(new() { InterstitialId = "int", RewardedVideoId = "rew" }, settings, start: false);
        // Set before the loop starts; otherwise a first download could slip through before the
        // flag is seen.
        adapter.FullscreenAdShowing = true;
        adapter.StartAdsThread();

        world.Host.Run(5f);
        Assert.Empty(Layer.LoadRequests);

        adapter.FullscreenAdShowing = false;
        world.Host.Run(1f);
        Assert.Equal(new[] { "rew", "int" }, Layer.LoadRequests);
    }

    [Fact]
    public void nothing_downloads_while_the_layer_shows_an_advert_and_the_shown_unit_loads_again_after_it_closes()
    {
        var settings = new HouseAdSettings { LoadSeconds = 0.2f, InterstitialCountdownSeconds = 2 };
        var adapter = StartAdapter(new() { InterstitialId = "int", RewardedVideoId = "rew" }, settings);
        world.Host.Run(3f);
        Assert.Equal(new[] { "rew", "int" }, Layer.LoadRequests);
        var results = new List<bool>();

        Assert.True(adapter.ShowAdsInterstitial(results.Add, null));
        Assert.True(adapter.FullscreenAdShowing);
        Assert.Equal("int", Layer.Showing?.AdUnitId);
        // Showing uses up the loaded advert, so its handler becomes unavailable at once and is due
        // for loading again.
        Assert.False(adapter.Handlers["int"]._Available);

        // The used-up "int" is chosen at once but waits for the advert to go.
        world.Host.Run(5f);
        Assert.Equal(new[] { "rew", "int" }, Layer.LoadRequests);
        // The state is still that of the last finished load, because the newly chosen handler has
        // not begun its download.
        Assert.Equal(AdsLoadState.Loaded, adapter.LoadState);

        // The 5 seconds above outlast the 2 second countdown, so this close counts as watched and
        // the callback hears true.
        world.Host.Click("AdOverlay/Close");
        Assert.False(adapter.FullscreenAdShowing);
        Assert.Equal(new[] { true }, results);
        world.Host.Run(1f);
        Assert.Equal(new[] { "rew", "int", "int" }, Layer.LoadRequests);
        Assert.True(adapter.Handlers["int"]._Available);
    }

    [Fact]
    public void a_loaded_advert_reaches_the_availability_checks_one_second_later()
    {
        var settings = new HouseAdSettings { LoadSeconds = 0.5f };
        var adapter = StartAdapter(new() { InterstitialId = "int" }, settings);
        var handler = adapter.Handlers["int"];

        Assert.True(world.Host.RunUntil(() => handler._Available, 5f));
        var loadedAt = world.Time;

        // Asked with a wait of 0 the handler says yes at once, while the adapter's own checks
        // still hold the advert back for AdsAvailableSafeTime.
        Assert.True(handler.IsAvailable(0f));
        Assert.False(adapter.IsInterstitialAdAvailable(null));
        Assert.False(adapter.IsInterstitialAdAvailable("int"));

        // Checks just short of the wait and then at its end, so both a shorter and a longer delay
        // would fail.
        world.Host.RunUntil(() => world.Time >= loadedAt + 0.9f, 5f);
        Assert.False(adapter.IsInterstitialAdAvailable(null));

        world.Host.RunUntil(() => world.Time >= loadedAt + BaseAdsAdapter.AdsAvailableSafeTime, 5f);
        Assert.True(adapter.IsInterstitialAdAvailable(null));
        Assert.True(adapter.IsInterstitialAdAvailable("int"));
        Assert.False(adapter.IsInterstitialAdAvailable("not-registered"));
    }

    [Fact]
    public void an_identifier_both_default_and_placement_gets_one_handler_and_stays_out_of_the_default_list()
    {
        var settings = new HouseAdSettings();
        var adapter = StartAdapter(new() { InterstitialId = "int;shared", InterstitialAdPlacementConfig = "end;shared" }, settings, start: false);

        // Three mentions in the configuration, "int" and "shared" twice, give two handlers.
        Assert.Equal(2, adapter.Handlers.Count);
        Assert.Equal(new[] { "shared" }, adapter.LowPriorityList.Select(h => h._Id));

        // "shared" loads, but the default interstitial list holds only "int".
        adapter.Handlers["shared"].OnAdAvailabilityUpdate(true);
        // Nothing was loaded here: the availability was set by hand, and two seconds carry it past
        // the one second wait.
        world.Host.Run(2f);
        Assert.True(adapter.IsInterstitialAdAvailable("shared"));
        Assert.False(adapter.IsInterstitialAdAvailable(null));
    }
}
