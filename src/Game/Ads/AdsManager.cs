using Threefold.Engine;
using Threefold.Platform.Ads;

namespace Threefold;

/// <summary>
/// The game's thin layer over the advert network: a banner at the bottom for the whole run, and
/// fire-and-forget interstitial and rewarded adverts for the screens. One advert of each
/// full-screen kind is kept loading or loaded; the next load starts when the shown one closes.
/// Callers never wait and never learn whether an advert was shown.
/// </summary>
public class AdsManager : Component
{
    public static AdsManager? instance;

    static AdsManager() => StaticState.Register(() => instance = null);

    public BannerView? bannerView;

    public InterstitialAd? interstitialAd;

    public RewardedAd? rewardedAd;

    // Settings of the scene, set by whoever builds it; the defaults are our own house units.
    public string bannerAdUnitId = "house-banner";

    public string interstitialAdUnitId = "house-interstitial";

    public string rewardedAdUnitId = "house-rewarded";

    public List<string> testDeviceIds = new() { "house-test-device" };

    /// <summary>Set up when first enabled, in the start phase before the component's first frame.</summary>
    protected override void Start()
    {
        instance = this;
        MobileAds.Initialize(_ => { });
        var requestConfiguration = new RequestConfiguration { TestDeviceIds = new List<string>(testDeviceIds) };
        MobileAds.SetRequestConfiguration(requestConfiguration);
        interstitialAd = new InterstitialAd(interstitialAdUnitId, Scene);
        interstitialAd.OnAdClosed += OnInterstitialAdClosed;
        rewardedAd = new RewardedAd(rewardedAdUnitId, Scene);
        rewardedAd.OnAdClosed += OnRewardedAdClosed;
        RequestBanner();
        RequestInterstitialAd();
        RequestRewardedAd();
    }

    protected override void OnDestroy()
    {
        bannerView?.Destroy();
        interstitialAd?.Destroy();
        rewardedAd?.Destroy();
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The screens' interstitial: the placed adapter's, and nothing at all in a scene without one.</summary>
    public static void ShowInterstitialIfPlaced() => instance?.ShowInterstitialAd();

    /// <summary>
    /// The screens' rewarded advert: the placed adapter's. In a scene without one nothing is shown,
    /// the log says the advert was not watched, and the caller goes on as after any rewarded show.
    /// </summary>
    public static void ShowRewardedIfPlaced(string reason)
    {
        if (instance is { } ads)
        {
            ads.ShowRewardedAd();
            return;
        }
        EngineLog.Info("Rewarded advert not watched (" + reason + "): no advert adapter in the scene");
    }

    /// <summary>Shows the interstitial if one is loaded; otherwise starts loading one and shows nothing now.</summary>
    public void ShowInterstitialAd()
    {
        if (interstitialAd is not null && interstitialAd.IsLoaded())
        {
            interstitialAd.Show();
        }
        else
        {
            RequestInterstitialAd();
        }
    }

    /// <summary>As <see cref="ShowInterstitialAd"/> for the rewarded advert; no reward is reported back.</summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd is not null && rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
        }
        else
        {
            RequestRewardedAd();
        }
    }

    public void RequestBanner()
    {
        var adaptiveSize = AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FullWidth);
        bannerView = new BannerView(bannerAdUnitId, adaptiveSize, AdPosition.Bottom, Scene);
        bannerView.LoadAd(AdRequest.Build());
        bannerView.OnAdLoaded += onBannerAdLoaded;
    }

    public void RequestInterstitialAd() => interstitialAd?.LoadAd(AdRequest.Build());

    public void RequestRewardedAd() => rewardedAd?.LoadAd(AdRequest.Build());

    public void onBannerAdLoaded(object? sender, EventArgs args) => bannerView?.Show();

    public void OnInterstitialAdClosed(object? sender, EventArgs args) => RequestInterstitialAd();

    public void OnRewardedAdClosed(object? sender, EventArgs args) => RequestRewardedAd();
}
