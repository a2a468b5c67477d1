/*
 * Exercises AdsManager from configuration to closed advert: which unit a placement picks, what
 * callbacks hear, which analytics events go out and what the save record holds. StartManager
 * builds a manager on the house adapter, and tests that need adverts run the host for 5 seconds so
 * that they load. WatchAndClose then ends a show as watched, while closing through the layer ends
 * it early. The settings object and the analytics recorder are shared by the fixture and its
 * manager, so a test changes the settings before starting one. Tests of the record, of a missing
 * configuration or of a silent adapter build their managers directly.
 */
using Threefold.Engine;
using Threefold.Platform.Ads;
using Threefold.Engine.UI;
using Vorrel.Ads;
using Vorrel.Ads.House;
using Vorrel.Analytics;

namespace Framework.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class AdsManagerTests : IDisposable
{
    private readonly ServiceScene world = new();
    private readonly RecordingAnalytic analytics = new();
    private readonly HouseAdSettings settings = new() { LoadSeconds = 0.1f, InterstitialCountdownSeconds = 2, RewardedCountdownSeconds = 2 };

    /// <summary>
    /// The tracking object exists before a test creates its manager, so the recorder is there for
    /// the first event.
    /// </summary>
    public AdsManagerTests()
    {
        var tracking = world.Scene.CreateObject("Tracking").AddComponent<TrackingManager>();
        tracking.Analytics.Add(analytics);
    }

    public void Dispose() => world.Dispose();

    private AdLayer Layer => AdLayer.For(world.Scene);

    private string? ShowingUnit => Layer.Showing?.AdUnitId;

    /// <summary>Waits out the countdown on screen and presses the close control, as the player does.</summary>
    private void WatchAndClose()
    {
        // The control must be present and active. The limit of 5 seconds leaves room for the 2
        // second countdowns, and a control that stays hidden fails here instead of at the click.
        Assert.True(world.Host.RunUntil(() => world.Scene.Find("AdOverlay/Close") is { ActiveInHierarchy: true }, 5f));
        world.Host.Click("AdOverlay/Close");
        Assert.Null(Layer.Showing);
    }

    /// <summary>
    /// Swaps in the house adapter through AddAdapter and hands it the fixture's settings object
    /// itself. Settings has to be filled before the manager asks for its adapter, which
    /// StartManager does while adding the component.
    /// </summary>
    private sealed class HouseAdsManager : AdsManager
    {
        public HouseAdSettings? Settings;

        protected override BaseAdsAdapter AddAdapter(SceneObject holder) =>
            holder.AddComponent<HouseAdsAdapter>(a => a.Settings = Settings!);
    }

    /// <summary>
    /// Gives interstitial and rewarded adverts a default and a placement with different units, so
    /// the unit on screen tells which route the manager took.
    /// </summary>
    private static BaseAdapterConfig.PlatformConfig Platform(string interstitialPlacements = "level_end;int-end") => new()
    {
        InterstitialId = "int",
        RewardedVideoId = "rew",
        InterstitialAdPlacementConfig = interstitialPlacements,
        RewardAdPlacementConfig = "revive;rew-revive",
    };

    private HouseAdsManager StartManager(BaseAdapterConfig.PlatformConfig platform, Action<HouseAdsManager>? configure = null)
    {
        var manager = world.Scene.CreateObject("Ads").AddComponent<HouseAdsManager>(m =>
        {
            m.Settings = settings;
            m._Config = new FrameworkGlobalConfig { _AdsConfig = new BaseAdapterConfig { Android = platform } };
            m.SupportAdsType[(int)AdsType.OfferWall] = false;
            // Runs last, so a test can override the values set above.
            configure?.Invoke(m);
        });
        // The empty text takes the first-run path, so a record is in place when OnAllDataLoaded
        // runs.
        manager.SetData("");
        manager.OnAllDataLoaded();
        return manager;
    }

    /// <summary>
    /// The list is read as name and unit in turn. In "a;u1;b;u2;c" the last name has no unit and
    /// maps to null, and for a repeated name the later pair wins, so "a" gives "u3". Unknown and
    /// null placements also give null.
    /// </summary>
    [Theory]
    [InlineData("level_end;int-end", "level_end", "int-end")]
    [InlineData("level_end;int-end", "unknown", null)]
    [InlineData("level_end;int-end", null, null)]
    [InlineData("a;u1;b;u2;c", "b", "u2")]
    [InlineData("a;u1;b;u2;c", "c", null)]
    [InlineData("a;u1;a;u3", "a", "u3")]
    public void placements_map_to_ad_units_by_pairs(string list, string? placement, string? expected)
    {
        var manager = StartManager(Platform(list));

        Assert.Equal(expected, manager.LookupPlacement(AdsType.Interstitial, placement));
    }

    [Fact]
    public void an_unknown_placement_shows_the_default_advert()
    {
        var manager = StartManager(Platform());
        world.Host.Run(5f);

        // The lookup finds no unit for this name, and both the check and the show then fall back
        // to the default "int".
        Assert.True(manager.IsInterstitialAvailabie("no-such-place"));
        Assert.True(manager.ShowInterstitial(null, "menu", "no-such-place"));
        Assert.Equal("int", ShowingUnit);
    }

    [Fact]
    public void a_named_placement_shows_its_own_unit_and_reports_opportunity_and_impression()
    {
        var manager = StartManager(Platform());
        world.Host.Run(5f);

        Assert.True(manager.ShowInterstitial(null, "level", "level_end"));

        Assert.Equal("int-end", ShowingUnit);
        // The request is reported before the impression, so index 1 below is the impression. Its
        // location is the second argument, "level", and not the placement name.
        Assert.Equal(new[] { "ADS_INTERSTITIAL_REQUEST", "ADS_INTERSTITIAL_IMPRESSION" }, analytics.Names);
        Assert.Equal("level", analytics.Events[1].Parameters!["location"]);
    }

    [Fact]
    public void an_interstitial_stands_in_for_a_missing_rewarded_advert_and_counts_when_watched()
    {
        // Set before the manager starts, so both rewarded units fail from their first load and
        // just the interstitials become ready.
        settings.FailingUnits = ["rew", "rew-revive"];
        var manager = StartManager(Platform(), m => m._UseInterstitialForRewardAd = true);
        world.Host.Run(5f);
        var results = new List<bool>();

        Assert.True(manager.IsRewardAvailable(null, null, rewardAdOnly: false));
        Assert.False(manager.IsRewardAvailable(null, null, rewardAdOnly: true));
        Assert.True(manager.ShowRewardVideo(results.Add, "lose", "revive", null, rewardAdOnly: false));

        var impression = analytics.Events.Single(e => e.Name.EndsWith("IMPRESSION", StringComparison.Ordinal));
        Assert.Equal("ADS_REWARD_INTERSTITIAL_IMPRESSION", impression.Name);
        Assert.Equal("revive", impression.Parameters!["type"]);
        // A view is counted when the advert closes as watched, not when it opens, so the number is
        // still 0 here.
        Assert.Equal(0, manager.GetRewardAdsViewNumber());

        WatchAndClose();
        Assert.Equal(new[] { true }, results);
        Assert.Equal(1, manager.GetRewardAdsViewNumber());
        Assert.True(manager.DataChanged);
    }

    [Fact]
    public void without_the_stand_in_a_missing_rewarded_advert_is_refused()
    {
        settings.FailingUnits = ["rew", "rew-revive"];
        var manager = StartManager(Platform());
        world.Host.Run(5f);

        Assert.False(manager.ShowRewardVideo(_ => { }, "lose", "revive", null, rewardAdOnly: false));
        Assert.False(manager.IsFullscreenAdShowing());
    }

    [Fact]
    public void a_rewarded_advert_watched_to_the_end_counts_once()
    {
        var manager = StartManager(Platform());
        world.Host.Run(5f);
        var results = new List<bool>();

        // The third argument is the type sent to analytics; the fourth is the placement that
        // selects the unit. Both are "revive" here, and the fourth leads to "rew-revive".
        Assert.True(manager.ShowRewardVideo(results.Add, "lose", "revive", "revive", rewardAdOnly: true));
        Assert.Equal("rew-revive", ShowingUnit);
        WatchAndClose();

        Assert.Equal(new[] { true }, results);
        Assert.Equal(1, manager.GetRewardAdsViewNumber());
    }

    [Fact]
    public void a_rewarded_advert_closed_before_its_countdown_ends_earns_nothing()
    {
        var manager = StartManager(Platform());
        world.Host.Run(5f);
        var results = new List<bool>();

        Assert.True(manager.ShowRewardVideo(results.Add, "lose", "revive", null, rewardAdOnly: true));
        world.Host.Run(1f);
        // One of the two countdown seconds has passed, so the advert is closed through the layer
        // instead of waiting for its control. The callback hears false and no view is added.
        Assert.True(Layer.CloseShowing());

        Assert.Equal(new[] { false }, results);
        Assert.Equal(0, manager.GetRewardAdsViewNumber());
        Assert.False(manager.IsFullscreenAdShowing());
    }

    [Fact]
    public void the_loading_overlay_covers_a_rewarded_advert_when_asked()
    {
        var manager = StartManager(Platform(), m => m._ShowSimpleLoadingScreen = true);
        world.Host.Run(5f);

        // There is no callback, yet the manager must still take the overlay down and count the
        // view when the advert closes.
        Assert.True(manager.ShowRewardVideo(null, "lose", "revive", null, rewardAdOnly: true));
        Assert.True(Vorrel.UI.CanvasManager.IsSystemLoadingScreenShowing());

        WatchAndClose();
        Assert.False(Vorrel.UI.CanvasManager.IsSystemLoadingScreenShowing());
        Assert.Equal(1, manager.GetRewardAdsViewNumber());
    }

    [Fact]
    public void every_show_is_refused_while_an_advert_covers_the_screen()
    {
        var manager = StartManager(Platform());
        world.Host.Run(5f);
        Assert.True(manager.ShowInterstitial(null, "first", null));
        var interstitialResults = new List<bool>();
        var rewardResults = new List<bool>();

        // The two refusals differ: a refused interstitial tells its callback false, while a
        // refused rewarded advert leaves its callback uncalled and answers through the return
        // value alone. Callers that wait for a reward callback must check that value.
        Assert.False(manager.ShowInterstitial(interstitialResults.Add, "second", "level_end"));
        Assert.False(manager.ShowRewardVideo(rewardResults.Add, "lose", "revive", null, rewardAdOnly: false));

        Assert.Equal(new[] { false }, interstitialResults);
        Assert.Empty(rewardResults);
        Assert.Equal("int", ShowingUnit);
    }

    [Fact]
    public void offline_the_interstitial_callback_hears_false_and_nothing_is_available()
    {
        var manager = StartManager(Platform());
        world.Host.Run(5f);
        // Adverts had 5 seconds to load before the connection goes, so the refusals come from
        // reachability and not from empty handlers.
        PlatformServices.InternetReachabilityOverride = InternetReachability.NotReachable;
        var results = new List<bool>();

        Assert.False(manager.ShowInterstitial(results.Add, "menu", null));
        Assert.False(manager.IsInterstitialAvailabie(null));
        Assert.False(manager.IsRewardAvailable("lose", null, false));
        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void a_first_run_creates_the_record_with_zero_credits_and_marks_it_changed()
    {
        var manager = world.Scene.CreateObject("Ads").AddComponent<AdsManager>(m => m._UseInterstitialForRewardAd = true);

        manager.SetData("");

        Assert.True(manager.DataChanged);
        var record = (AdsManager.SaveData)manager.GetData();
        Assert.Equal(new[] { "Credits" }, record.TotalOfferwallCreditRewarded!.Keys);
        Assert.Equal(0, record.TotalOfferwallCreditRewarded["Credits"]);
        Assert.True(record.UseInterstitialForReward);
        // Pins the stored text: field names, their order, and the dictionary written as parallel
        // _keys and _values lists. Renaming or reordering a field fails here.
        Assert.Equal("{\"RewardAdsViewed\":0,\"UseInterstitialForReward\":true,\"TotalOfferwallCreditRewarded\":{\"_keys\":[\"Credits\"],\"_values\":[0]}}",
            JsonUtility.ToJson(record));
    }

    [Fact]
    public void a_saved_record_restores_the_stand_in_choice_and_gains_missing_currencies()
    {
        var manager = world.Scene.CreateObject("Ads").AddComponent<AdsManager>(m => m.OfferwallCreditNames = new[] { "Credits", "Gems" });

        // The save says true while the component is left at its default, and it lacks "Gems", one
        // of the two configured currencies.
        manager.SetData("{\"RewardAdsViewed\":4,\"UseInterstitialForReward\":true,\"TotalOfferwallCreditRewarded\":{\"_keys\":[\"Credits\"],\"_values\":[7]}}");

        // Filling in "Gems" with 0 does not mark the record changed, whereas creating a whole new
        // record does.
        Assert.False(manager.DataChanged);
        Assert.True(manager._UseInterstitialForRewardAd);
        Assert.Equal(4, manager.GetRewardAdsViewNumber());
        var credits = ((AdsManager.SaveData)manager.GetData()).TotalOfferwallCreditRewarded!;
        Assert.Equal(7, credits["Credits"]);
        Assert.Equal(0, credits["Gems"]);
    }

    [Fact]
    public void without_configuration_the_manager_logs_and_refuses()
    {
        var manager = world.Scene.CreateObject("Ads").AddComponent<AdsManager>(m =>
        {
            m._Config = new FrameworkGlobalConfig { _AdsConfig = null };
            m.SupportAdsType[(int)AdsType.OfferWall] = false;
        });
        manager.SetData("");
        manager.OnAllDataLoaded();
        var results = new List<bool>();

        Assert.Contains(EngineLog.Entries, e => e.Message == "AdsManager does not have correct Ads Config");
        Assert.Null(manager._Adapter);
        Assert.False(manager.ShowInterstitial(results.Add, "menu", null));
        Assert.Equal(new[] { false }, results);
        // The request is reported even though there is no adapter to show anything; no impression
        // follows.
        Assert.Equal(new[] { "ADS_INTERSTITIAL_REQUEST" }, analytics.Names);
    }

    private sealed class SilentShowAdapter : BaseAdsAdapter
    {
        /// <summary>
        /// The base call keeps the callback for EndReward, and its own answer is replaced by true.
        /// The adapter thus claims success while no advert covers the screen.
        /// </summary>
        public override bool ShowAdsReward(Action<bool>? callback, string? adId)
        {
            base.ShowAdsReward(callback, adId);
            return true;
        }

        /// <summary>
        /// Plays the end of the advert by hand, through the callback stored at the show.
        /// </summary>
        public void EndReward(bool watched) => mRewardAdCallback?.Invoke(watched);
    }

    private sealed class SilentShowManager : AdsManager
    {
        protected override BaseAdsAdapter AddAdapter(SceneObject holder) => holder.AddComponent<SilentShowAdapter>();
    }

    [Fact]
    public void a_show_accepted_without_covering_the_screen_is_refused_and_adds_no_reward_callback()
    {
        var manager = world.Scene.CreateObject("Ads").AddComponent<SilentShowManager>(m =>
        {
            m._Config = new FrameworkGlobalConfig { _AdsConfig = new BaseAdapterConfig { Android = Platform() } };
            m.SupportAdsType[(int)AdsType.OfferWall] = false;
        });
        manager.SetData("");
        manager.OnAllDataLoaded();
        var results = new List<bool>();

        // The manager does not rely on the adapter's true alone: with nothing covering the screen
        // it returns false.
        Assert.False(manager.ShowRewardVideo(results.Add, "lose", "revive", null, rewardAdOnly: true));
        ((SilentShowAdapter)manager._Adapter!).EndReward(true);

        // The caller's callback was already with the adapter, so it still hears the end once. The
        // manager's own counting was not attached, so views stay at 0.
        Assert.Equal(new[] { true }, results);
        Assert.Equal(0, manager.GetRewardAdsViewNumber());
        Assert.DoesNotContain(analytics.Names, n => n.EndsWith("IMPRESSION", StringComparison.Ordinal));
    }

    [Fact]
    public void starting_the_loading_without_an_adapter_is_logged()
    {
        var manager = world.Scene.CreateObject("Ads").AddComponent<AdsManager>();

        // No save data or configuration was given, so there is no adapter; the call must log this
        // and not throw.
        manager.UpdateAdThread();

        Assert.Contains(EngineLog.Entries, e => e.Message == "AdsManager is not inited correctly!");
    }

    [Fact]
    public void the_shipped_configuration_resource_is_read()
    {
        var config = FrameworkGlobalConfig.Load(FrameworkGlobalConfig.DefaultResourcePath);

        Assert.NotNull(config?.AdsConfig?.Android);
        // These match the first error pause of 3 seconds and the 30 second timeout that the
        // loading tests measure.
        Assert.Equal(3.0f, config!.AdsConfig!.GetErrorRetryInterval());
        Assert.Equal(30.0f, config.AdsConfig.GetDownloadTimeout());
        Assert.False(string.IsNullOrEmpty(config.AdsConfig.Platform!.InterstitialId));
    }
}
