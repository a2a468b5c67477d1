/*
 * Drives HouseAdsAdapter through interstitials, rewarded adverts, banners and the offerwall, and
 * checks what the scene's ad layer shows. Start puts an adapter on a scene object, gives it a
 * config, starts its loading and runs three seconds so the units are ready. The tests then show
 * adverts, let host time pass, click overlay objects by path, and read the outcome from callback
 * lists, Overlay and Layer. xUnit builds a new instance per test case, so each case has its own
 * ServiceScene, disposed at the end.
 */
using Threefold.Engine;
using Threefold.Platform.Ads;
using Threefold.Engine.UI;
using Vorrel.Ads;
using Vorrel.Ads.House;

namespace Framework.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class HouseAdsAdapterTests : IDisposable
{
    private readonly ServiceScene world = new();

    public void Dispose() => world.Dispose();

    private AdLayer Layer => AdLayer.For(world.Scene);

    /// <summary>
    /// Gives null for a missing, destroyed or inactive overlay alike, so a null here means nothing
    /// is on screen, not that no overlay was ever made.
    /// </summary>
    private SceneObject? Overlay => world.Scene.Find("AdOverlay") is { IsDestroyed: false, ActiveInHierarchy: true } o ? o : null;

    /// <summary>
    /// Settings must be assigned in the AddComponent callback and Init called before
    /// StartAdsThread. The three seconds cover the 0.1 second load plus the settling time before an
    /// advert counts as available.
    /// </summary>
    private HouseAdsAdapter Start(BaseAdapterConfig.PlatformConfig platform, HouseAdSettings? settings = null)
    {
        // These short times apply only when no settings are passed. A test with its own settings
        // replaces the whole object, so it must set a short LoadSeconds itself.
        settings ??= new HouseAdSettings { LoadSeconds = 0.1f, InterstitialCountdownSeconds = 1, OfferwallSeconds = 2f };
        var adapter = world.Scene.CreateObject("AdsAdapter").AddComponent<HouseAdsAdapter>(a => a.Settings = settings);
        adapter.Init(new object[] { new BaseAdapterConfig { Android = platform } });
        adapter.StartAdsThread();
        world.Host.Run(3f);
        return adapter;
    }

    [Fact]
    public void the_settings_reach_the_layer_and_the_shipped_resource_is_read()
    {
        // Each number differs from the shipped one checked below (0.25 against 1.5, 3 against 5, 4
        // against 8), so a layer that took its values from the resource would fail.
        var adapter = Start(new(), new HouseAdSettings { LoadSeconds = 0.25f, InterstitialCountdownSeconds = 3, RewardedCountdownSeconds = 4, FailingUnits = ["x"], SilentUnits = ["y"] });

        Assert.Same(Layer, adapter.Layer);
        Assert.Equal(0.25f, Layer.Settings.LoadSeconds);
        Assert.Equal(3, Layer.Settings.InterstitialCountdownSeconds);
        Assert.Equal(4, Layer.Settings.RewardedCountdownSeconds);
        Assert.Contains("x", Layer.Settings.FailingUnits);
        Assert.Contains("y", Layer.Settings.SilentUnits);

        var shipped = HouseAdSettings.Load(HouseAdSettings.DefaultResourcePath);
        Assert.Equal(1.5f, shipped.LoadSeconds);
        Assert.Equal(5, shipped.InterstitialCountdownSeconds);
        Assert.Equal(8, shipped.RewardedCountdownSeconds);
        Assert.Equal("Credits", shipped.OfferwallCurrency);
    }

    [Fact]
    public void a_shown_interstitial_covers_the_window_until_its_close_control_is_pressed()
    {
        var adapter = Start(new() { InterstitialId = "int" });
        var results = new List<bool>();

        Assert.True(adapter.ShowAdsInterstitial(results.Add, null));
        world.Host.Step();

        Assert.NotNull(Overlay);
        // The close control already exists but stays inactive until the one-second countdown has
        // run.
        Assert.False(world.Scene.Find("AdOverlay/Close")!.ActiveInHierarchy);
        // 1.1 seconds is just past the countdown. The list is still empty then, which shows that
        // the callback waits for the press and not for the countdown.
        world.Host.Run(1.1f);
        Assert.Empty(results);
        world.Host.Click("AdOverlay/Close");

        Assert.Null(Overlay);
        Assert.Equal(new[] { true }, results);
        Assert.False(adapter.FullscreenAdShowing);
    }

    [Fact]
    public void a_show_is_refused_while_the_layer_has_another_advert_up()
    {
        var adapter = Start(new() { InterstitialId = "int" });
        // This advert is loaded straight on the scene's layer, so the adapter has no part in it
        // and must learn from the layer that the screen is taken.
        var other = new InterstitialAd("game-int", world.Scene);
        other.LoadAd(AdRequest.Build());
        Assert.True(world.Host.RunUntil(other.IsLoaded, 2f));
        other.Show();
        var results = new List<bool>();

        Assert.False(adapter.ShowAdsInterstitial(results.Add, null));

        Assert.False(adapter.FullscreenAdShowing);
        Assert.Same(other, Layer.Showing);
        // A refusal costs nothing: the adapter's own advert stays loaded for a later show, and the
        // callback is not called, not even with false.
        Assert.True(adapter.FullScreenAdOf("int")!.IsLoaded());
        Assert.Empty(results);
    }

    [Fact]
    public void a_second_show_while_one_is_up_does_not_take_over_its_callback()
    {
        var adapter = Start(new() { InterstitialId = "int", InterstitialAdPlacementConfig = "end;int-end" });
        // Separate lists tell the callbacks apart: if the refused call replaced the stored
        // callback, the result would land in second and first would stay empty.
        var first = new List<bool>();
        var second = new List<bool>();
        Assert.True(adapter.ShowAdsInterstitial(first.Add, null));

        Assert.False(adapter.ShowAdsInterstitial(second.Add, "int-end"));
        world.Host.Run(1.1f);
        world.Host.Click("AdOverlay/Close");

        Assert.Equal(new[] { true }, first);
        Assert.Empty(second);
    }

    [Fact]
    public void removing_the_adapter_mid_advert_takes_it_off_screen_and_reports_not_watched()
    {
        var adapter = Start(new() { RewardedVideoId = "rew" });
        var results = new List<bool>();
        Assert.True(adapter.ShowAdsReward(results.Add, null));
        world.Host.Step();
        Assert.NotNull(Overlay);

        // The advert is still open here, so its callback is pending. Removal has to answer it with
        // a single false, or the caller would wait for a result that cannot come.
        world.Scene.Destroy(adapter.Owner);
        world.Host.Step();

        Assert.Null(Overlay);
        Assert.Null(Layer.Showing);
        Assert.Equal(new[] { false }, results);
    }

    /// <summary>
    /// Only two edges are expected: TopRight goes to the top, and Center, which lies on neither
    /// edge, goes to the bottom.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.Bottom, AdPosition.Bottom)]
    [InlineData(BannerPosition.TopRight, AdPosition.Top)]
    [InlineData(BannerPosition.Center, AdPosition.Bottom)]
    public void the_banner_is_drawn_on_its_edge_only_while_shown(BannerPosition position, AdPosition edge)
    {
        // Start is not used because its three seconds would finish the load. With a half-second
        // load, the single step below leaves the banner requested but not yet drawn.
        var adapter = world.Scene.CreateObject("AdsAdapter").AddComponent<HouseAdsAdapter>(a => a.Settings = new HouseAdSettings { LoadSeconds = 0.5f });
        adapter.Init(new object[] { new BaseAdapterConfig { Android = new() { BannerlId = "ban" } } });
        adapter.SetBannerPosition(position);
        adapter.StartAdsThread();
        adapter.ShowAdsBanner();
        world.Host.Step();
        var banner = adapter.BannerOf("ban")!;
        Assert.False(banner.IsDrawn);

        // No second ShowAdsBanner is made: the request given before the load finished is
        // remembered and takes effect once the banner is ready.
        Assert.True(world.Host.RunUntil(() => banner.IsDrawn, 2f));
        Assert.Equal(edge, banner.Position);
        Assert.True(adapter.Handlers["ban"].IsAvailable(0f));

        adapter.HideAdsBanner();
        Assert.False(banner.IsDrawn);
    }

    [Fact]
    public void moving_a_loaded_banner_to_the_other_edge_loads_it_again_there()
    {
        var adapter = Start(new() { BannerlId = "ban" });
        adapter.ShowAdsBanner();
        var bottom = adapter.BannerOf("ban")!;
        Assert.True(bottom.IsDrawn);

        // A loaded banner is not moved in place. The old one leaves the screen at once and the
        // unit becomes unavailable until a new load ends, so BannerOf must be asked again; bottom
        // still refers to the old banner.
        adapter.SetBannerPosition(BannerPosition.Top);

        Assert.False(bottom.IsDrawn);
        Assert.False(adapter.Handlers["ban"]._Available);
        Assert.True(world.Host.RunUntil(() => adapter.BannerOf("ban") is { IsDrawn: true }, 3f));
        var top = adapter.BannerOf("ban")!;
        Assert.Equal(AdPosition.Top, top.Position);
        Assert.Equal(0f, top.GetScreenRect().Y);
        // The unit is requested twice: the first load from Start and the reload for the new edge.
        Assert.Equal(new[] { "ban", "ban" }, Layer.LoadRequests);
    }

    [Fact]
    public void the_offerwall_opens_for_its_time_then_loads_again_and_pays_its_credits_once()
    {
        var adapter = Start(new() { OfferWallId = "wall" }, new HouseAdSettings { LoadSeconds = 0.1f, OfferwallSeconds = 2f, OfferwallCredits = 4 });
        var paid = new List<Dictionary<string, object>>();
        adapter.SetOfferWallCallback(paid.Add);

        Assert.True(adapter.IsOfferWallAvailable(null));
        Assert.True(adapter.ShowOfferWall(null));
        Assert.True(adapter.OfferwallShowing);
        Assert.True(adapter.FullscreenAdShowing);
        Assert.False(adapter.ShowOfferWall(null));

        // The wall closes by itself after OfferwallSeconds, here 2, with no click. It is then
        // loaded again, hence the further wait for availability.
        world.Host.Run(2.1f);
        Assert.False(adapter.FullscreenAdShowing);
        Assert.True(world.Host.RunUntil(() => adapter.IsOfferWallAvailable(null), 3f));

        adapter.CheckOfferwallReward();
        adapter.CheckOfferwallReward();
        // The first check hands over all 4 credits and empties the balance. The second still calls
        // the callback, but with 0.
        Assert.Equal(new object[] { 4, 0 }, paid.Select(p => p["Credits"]));
    }

    [Fact]
    public void offerwall_credits_wait_for_someone_to_hand_them_to()
    {
        var adapter = Start(new() { OfferWallId = "wall" }, new HouseAdSettings { LoadSeconds = 0.1f, OfferwallCredits = 4 });

        // With no callback set, the check must leave the balance alone, or the 4 credits would be
        // lost before anyone could receive them.
        adapter.CheckOfferwallReward();
        Assert.Equal(4, adapter.OfferwallCredits);

        var paid = new List<Dictionary<string, object>>();
        adapter.SetOfferWallCallback(paid.Add);
        adapter.CheckOfferwallReward();
        Assert.Equal(4, Assert.Single(paid)["Credits"]);
        Assert.Equal(0, adapter.OfferwallCredits);
    }
}
