using Threefold.Engine;

namespace Vorrel.Ads.House;

/// <summary>
/// The ad adapter over the house-advert network: real availability, loads that end in
/// <see cref="BaseAdsAdapter.AdDownloadCallback"/>, and shows that cover the screen and call the
/// stored callbacks when they close.
/// </summary>
public class HouseAdsAdapter : BaseAdsAdapter
{
    /// <summary>Resource of the network's behaviour; read when the adapter wakes.</summary>
    public string SettingsResource = HouseAdSettings.DefaultResourcePath;

    private HouseAdNetwork? network;

    public HouseAdNetwork Network
    {
        get => network ??= new HouseAdNetwork(HouseAdSettings.Load(SettingsResource));
        set => network = value;
    }

    protected override void Awake()
    {
        _ = Network;
    }

    protected override void Update()
    {
        Network.Advance(Clock.DeltaTime);
    }

    public override AdStatusHandler CreateAdHandler(AdsType type, string id) => new HouseAdStatusHandler(type, id, Network);

    public override void DownloadAd(AdStatusHandler ad)
    {
        base.DownloadAd(ad);
        Network.Load(ad._Id, (result, message) =>
        {
            // A load that already timed out must not end the download that followed it.
            if (ReferenceEquals(mCurrentDownload, ad))
            {
                AdDownloadCallback(ad._Type, result, message);
                if (result)
                {
                    RaiseChanged(ad._Type);
                }
            }
        });
    }

    public override bool ShowAdsInterstitial(Action<bool>? callback, string? adId)
    {
        base.ShowAdsInterstitial(callback, adId);
        return Show(adId, mDefaultInterstitialAdList, watched => Finish(ref mInterstitialAdCallback, watched));
    }

    public override bool ShowAdsReward(Action<bool>? callback, string? adId)
    {
        base.ShowAdsReward(callback, adId);
        return Show(adId, mDefaultRewardAdList, watched => Finish(ref mRewardAdCallback, watched));
    }

    public override bool ShowOfferWall(string? placementName) => Show(null, mDefaultOfferWallList, _ => { });

    public override void CheckOfferwallReward()
    {
        var credits = Network.TakeOfferwallCredits();
        mOfferWallCallback?.Invoke(new Dictionary<string, object> { [Network.OfferwallCurrency] = credits });
    }

    private bool Show(string? adId, List<AdStatusHandler> defaults, Action<bool> closed)
    {
        if (FullscreenAdShowing)
        {
            return false;
        }
        var handler = !string.IsNullOrEmpty(adId)
            ? (mAdDownloadHandler.TryGetValue(adId, out var named) ? named : null)
            : defaults.FirstOrDefault(h => Network.IsLoaded(h._Id));
        if (handler is null || !Network.Show(handler._Id, watched => OnClosed(handler, watched, closed)))
        {
            return false;
        }
        mCurrentFullscreenAd = handler;
        FullscreenAdShowing = true;
        handler.OnAdAvailabilityUpdate(false);
        RaiseChanged(handler._Type);
        EngineLog.Info("House advert shown: " + handler);
        return true;
    }

    private void OnClosed(AdStatusHandler handler, bool watched, Action<bool> closed)
    {
        mCurrentFullscreenAd = null;
        FullscreenAdShowing = false;
        EngineLog.Info("House advert closed: " + handler + (watched ? " (watched)" : " (skipped)"));
        closed(watched);
    }

    private static void Finish(ref Action<bool>? stored, bool watched)
    {
        var callback = stored;
        stored = null;
        callback?.Invoke(watched);
    }

    private static void RaiseChanged(AdsType type)
    {
        switch (type)
        {
            case AdsType.Interstitial:
                InternalEventOnInterstitialAdsChanged?.Invoke();
                break;
            case AdsType.RewardedVideo:
                InternalEventOnRewardAdsChanged?.Invoke();
                break;
            case AdsType.OfferWall:
                InternalEventOnOfferWallChanged?.Invoke();
                break;
        }
    }
}
