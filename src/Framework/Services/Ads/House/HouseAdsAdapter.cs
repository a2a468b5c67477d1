using System.Collections;
using Threefold.Engine;
using Threefold.Platform.Ads;

namespace Vorrel.Ads.House;

/// <summary>
/// The ad adapter over the engine's house advert layer: one layer advert object per ad unit,
/// availability answered by those objects, loads that end in
/// <see cref="BaseAdsAdapter.AdDownloadCallback"/>, and shows that put the layer's full-screen
/// advert over the window and call the stored callbacks when the player closes it. The layer has
/// no offerwall, so that one is simulated here on the same settings.
/// </summary>
public class HouseAdsAdapter : BaseAdsAdapter
{
    /// <summary>Resource of the house adverts' behaviour; read when the adapter wakes unless <see cref="Settings"/> was given.</summary>
    public string SettingsResource = HouseAdSettings.DefaultResourcePath;

    private readonly Dictionary<string, FullScreenAd> fullScreenAds = new();
    private readonly Dictionary<string, BannerView> banners = new();
    private readonly Dictionary<string, SimulatedOfferwall> offerwalls = new();
    private AdLayer? layer;
    private Action<bool>? closing;
    private AdPosition bannerEdge = AdPosition.Bottom;

    /// <summary>Applied to the scene's advert layer when the adapter wakes.</summary>
    public HouseAdSettings? Settings { get; set; }

    /// <summary>The scene's advert layer that loads, draws and times the adverts.</summary>
    public AdLayer Layer => layer ??= AdLayer.For(Scene);

    /// <summary>Credits the offerwall has earned and not yet paid out.</summary>
    public int OfferwallCredits { get; set; }

    public string OfferwallCurrency { get; set; } = "Credits";

    /// <summary>Seconds the simulated offerwall stays open.</summary>
    public float OfferwallSeconds { get; set; }

    /// <summary>Whether the offerwall is open now.</summary>
    public bool OfferwallShowing => mCurrentFullscreenAd is { _Type: AdsType.OfferWall };

    /// <summary>The layer advert of a full-screen unit, once the unit has been loaded.</summary>
    public FullScreenAd? FullScreenAdOf(string unit) => fullScreenAds.GetValueOrDefault(unit);

    /// <summary>The banner of a banner unit, once the unit has been loaded.</summary>
    public BannerView? BannerOf(string unit) => banners.GetValueOrDefault(unit);

    protected override void Awake()
    {
        Settings ??= HouseAdSettings.Load(SettingsResource);
        Settings.ApplyTo(Layer.Settings);
        OfferwallCredits = Settings.OfferwallCredits;
        OfferwallCurrency = Settings.OfferwallCurrency;
        OfferwallSeconds = Settings.OfferwallSeconds;
    }

    protected override void OnDestroy()
    {
        foreach (var ad in fullScreenAds.Values)
        {
            ad.Destroy();
        }
        foreach (var banner in banners.Values)
        {
            banner.Destroy();
        }
        fullScreenAds.Clear();
        banners.Clear();
        // The layer takes a destroyed advert off screen without "closed"; whoever waits must still hear.
        EndShow(watched: false);
    }

    public override void Init(object[] parameters)
    {
        if (!MobileAds.IsInitialized)
        {
            MobileAds.Initialize(null);
        }
        base.Init(parameters);
    }

    public override AdStatusHandler CreateAdHandler(AdsType type, string id) => new HouseAdStatusHandler(type, id, () => IsUnitLoaded(id));

    public override void DownloadAd(AdStatusHandler ad)
    {
        base.DownloadAd(ad);
        switch (ad._Type)
        {
            case AdsType.Banner:
                BannerFor(ad._Id).LoadAd(AdRequest.Build());
                break;
            case AdsType.Interstitial:
            case AdsType.RewardedVideo:
                FullScreenFor(ad).LoadAd(AdRequest.Build());
                break;
            case AdsType.OfferWall:
                LoadOfferwall(ad._Id);
                break;
            default:
                AdDownloadCallback(ad._Type, false, "The house adverts have no " + ad._Type + ".");
                break;
        }
    }

    public override void SetBannerPosition(BannerPosition position)
    {
        base.SetBannerPosition(position);
        var edge = EdgeOf(position);
        if (edge == bannerEdge)
        {
            return;
        }
        bannerEdge = edge;
        // A layer banner keeps its edge for life: the strips are made again on the new edge and loaded anew.
        foreach (var unit in banners.Keys.ToList())
        {
            banners[unit].Destroy();
            banners.Remove(unit);
            if (ReferenceEquals(mCurrentDownload, mAdDownloadHandler.GetValueOrDefault(unit)))
            {
                BannerFor(unit).LoadAd(AdRequest.Build());
            }
            else if (mAdDownloadHandler.TryGetValue(unit, out var handler) && handler._Available)
            {
                handler.OnAdAvailabilityUpdate(false);
            }
        }
        RefreshBanner();
    }

    public override void ShowAdsBanner()
    {
        base.ShowAdsBanner();
        RefreshBanner();
    }

    public override void HideAdsBanner()
    {
        base.HideAdsBanner();
        RefreshBanner();
    }

    public override bool ShowAdsInterstitial(Action<bool>? callback, string? adId)
    {
        // Storing the callback now would hand the advert on screen to this caller.
        if (FullscreenAdShowing)
        {
            return false;
        }
        base.ShowAdsInterstitial(callback, adId);
        return ShowFullScreen(adId, mDefaultInterstitialAdList, watched => Finish(ref mInterstitialAdCallback, watched));
    }

    public override bool ShowAdsReward(Action<bool>? callback, string? adId)
    {
        if (FullscreenAdShowing)
        {
            return false;
        }
        base.ShowAdsReward(callback, adId);
        return ShowFullScreen(adId, mDefaultRewardAdList, watched => Finish(ref mRewardAdCallback, watched));
    }

    public override bool ShowOfferWall(string? placementName)
    {
        if (FullscreenAdShowing)
        {
            return false;
        }
        var handler = mDefaultOfferWallList.FirstOrDefault(h => IsUnitLoaded(h._Id));
        if (handler is null)
        {
            return false;
        }
        offerwalls[handler._Id].Loaded = false;
        BeginShow(handler, _ => { });
        StartRoutine(CloseOfferwall(handler._Id));
        return true;
    }

    /// <summary>Hands the credits earned so far to the offerwall callback; with no one to take them they stay.</summary>
    public override void CheckOfferwallReward()
    {
        if (mOfferWallCallback is not { } callback)
        {
            return;
        }
        var credits = OfferwallCredits;
        OfferwallCredits = 0;
        callback(new Dictionary<string, object> { [OfferwallCurrency] = credits });
    }

    private bool IsUnitLoaded(string unit)
    {
        if (fullScreenAds.TryGetValue(unit, out var ad))
        {
            return ad.IsLoaded();
        }
        if (banners.TryGetValue(unit, out var banner))
        {
            return !banner.IsDestroyed && banner.Status == AdLoadStatus.Loaded;
        }
        return offerwalls.TryGetValue(unit, out var wall) && wall.Loaded;
    }

    private FullScreenAd FullScreenFor(AdStatusHandler handler)
    {
        var unit = handler._Id;
        if (fullScreenAds.TryGetValue(unit, out var existing))
        {
            return existing;
        }
        FullScreenAd ad = handler._Type == AdsType.RewardedVideo ? new RewardedAd(unit, Scene) : new InterstitialAd(unit, Scene);
        ad.OnAdLoaded += (_, _) => LoadAnswered(unit, true, "");
        ad.OnAdFailedToLoad += (_, e) => LoadAnswered(unit, false, e.Message);
        // The close control appears only when the countdown ends; closed any other way, it was not watched.
        ad.OnAdClosed += (_, _) => Closed(unit, ad.CountdownEnded);
        fullScreenAds[unit] = ad;
        return ad;
    }

    private BannerView BannerFor(string unit)
    {
        if (banners.TryGetValue(unit, out var existing))
        {
            return existing;
        }
        var banner = new BannerView(unit, AdSize.CurrentOrientationAnchoredAdaptive(AdSize.FullWidth), bannerEdge, Scene);
        banner.OnAdLoaded += (_, _) =>
        {
            LoadAnswered(unit, true, "");
            RefreshBanner();
        };
        banner.OnAdFailedToLoad += (_, e) => LoadAnswered(unit, false, e.Message);
        banners[unit] = banner;
        return banner;
    }

    private void LoadOfferwall(string unit)
    {
        if (!offerwalls.TryGetValue(unit, out var wall))
        {
            wall = new SimulatedOfferwall();
            offerwalls[unit] = wall;
        }
        if (wall.Loading is { IsDone: false })
        {
            wall.Loading.Stop();
        }
        wall.Loaded = false;
        wall.Loading = StartRoutine(OfferwallLoad(unit, wall));
    }

    /// <summary>Answers as the layer answers its own loads, on the same settings.</summary>
    private IEnumerator OfferwallLoad(string unit, SimulatedOfferwall wall)
    {
        var settings = Layer.Settings;
        yield return Wait.RealSeconds(Math.Max(0f, settings.LoadSeconds));
        if (settings.SilentUnits.Contains(unit))
        {
            yield break;
        }
        var failed = settings.ForceFailure || settings.FailingUnits.Contains(unit)
            || (settings.FailureRate > 0f && settings.Random.NextDouble() < settings.FailureRate);
        wall.Loaded = !failed;
        LoadAnswered(unit, !failed, failed ? "No fill" : "");
    }

    private IEnumerator CloseOfferwall(string unit)
    {
        yield return Wait.RealSeconds(Math.Max(0f, OfferwallSeconds));
        Closed(unit, true);
    }

    private void LoadAnswered(string unit, bool result, string message)
    {
        // A load that already timed out must not end the download that followed it.
        if (mCurrentDownload is not { } current || current._Id != unit)
        {
            return;
        }
        var type = current._Type;
        AdDownloadCallback(type, result, message);
        if (result)
        {
            RaiseAvailabilityChanged(type, becameAvailable: true);
        }
    }

    private bool ShowFullScreen(string? adId, List<AdStatusHandler> defaults, Action<bool> closed)
    {
        var handler = !string.IsNullOrEmpty(adId)
            ? mAdDownloadHandler.GetValueOrDefault(adId)
            : defaults.FirstOrDefault(h => IsUnitLoaded(h._Id));
        if (handler is null || !fullScreenAds.TryGetValue(handler._Id, out var ad) || !ad.IsLoaded())
        {
            return false;
        }
        ad.Show();
        if (!ad.IsShowing)
        {
            // The layer already has an advert of someone else on screen.
            return false;
        }
        BeginShow(handler, closed);
        return true;
    }

    private void BeginShow(AdStatusHandler handler, Action<bool> closed)
    {
        mCurrentFullscreenAd = handler;
        FullscreenAdShowing = true;
        closing = closed;
        handler.OnAdAvailabilityUpdate(false);
        RaiseAvailabilityChanged(handler._Type, becameAvailable: false);
        EngineLog.Info("House advert shown: " + handler);
    }

    private void Closed(string unit, bool watched)
    {
        if (mCurrentFullscreenAd?._Id != unit)
        {
            return;
        }
        EngineLog.Info("House advert closed: " + mCurrentFullscreenAd + (watched ? " (watched)" : " (skipped)"));
        EndShow(watched);
    }

    private void EndShow(bool watched)
    {
        if (mCurrentFullscreenAd is null && !mFullScreenAdShowing)
        {
            return;
        }
        mCurrentFullscreenAd = null;
        FullscreenAdShowing = false;
        var callback = closing;
        closing = null;
        callback?.Invoke(watched);
    }

    /// <summary>One banner at a time: the first loaded default banner, else the first default one (drawn when it arrives).</summary>
    private void RefreshBanner()
    {
        BannerView? wanted = null;
        if (mBannerAdVisibility)
        {
            var views = mDefaultBannerAdList.Select(h => banners.GetValueOrDefault(h._Id)).OfType<BannerView>().ToList();
            wanted = views.FirstOrDefault(v => v.Status == AdLoadStatus.Loaded) ?? views.FirstOrDefault();
        }
        foreach (var banner in banners.Values)
        {
            if (banner == wanted)
            {
                banner.Show();
            }
            else
            {
                banner.Hide();
            }
        }
    }

    private static AdPosition EdgeOf(BannerPosition position) => position switch
    {
        BannerPosition.Top or BannerPosition.TopLeft or BannerPosition.TopRight => AdPosition.Top,
        _ => AdPosition.Bottom,
    };

    private static void Finish(ref Action<bool>? stored, bool watched)
    {
        var callback = stored;
        stored = null;
        callback?.Invoke(watched);
    }

    private sealed class SimulatedOfferwall
    {
        public bool Loaded { get; set; }

        public Routine? Loading { get; set; }
    }
}
