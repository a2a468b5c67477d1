/*
 * Tracks ad units and drives their loading. Init stores the configuration and has
 * UpdateDownloadList create the handlers and sort them into lists; StartAdsThread then runs
 * CRAdsThread, which picks a unit, calls DownloadAd and waits for the load state to leave
 * Downloading. Overrides of DownloadAd do the fetching and report through AdDownloadCallback,
 * which updates the handler that the availability checks read. The load state and mCurrentDownload
 * are shared between routine and callback, so one download runs at a time.
 */
using System.Collections;
using Threefold.Engine;

namespace Vorrel.Ads;

/// <summary>
/// The base of every ad adapter: one status handler per ad unit of the configuration, the
/// availability checks, and one loading routine that fetches one advert at a time by priority,
/// with a download time-out and growing pauses after errors. It shows and loads nothing itself;
/// concrete adapters do the network work.
/// </summary>
public class BaseAdsAdapter : Component
{
    // Managers of scenes long gone would stay subscribed.
    static BaseAdsAdapter() => StaticState.Register(() =>
    {
        InternalEventOnInterstitialAdsChanged = null;
        InternalEventOnRewardAdsChanged = null;
        InternalEventOnOfferWallChanged = null;
    });

    public static Action? InternalEventOnInterstitialAdsChanged;
    public static Action? InternalEventOnRewardAdsChanged;
    public static Action? InternalEventOnOfferWallChanged;

    /// <summary>Extra pause after the first, second, third and every later consecutive load error.</summary>
    public static int[] sAdsErrorDelayTime = { 0, 2, 4, 6 };

    /// <summary>
    /// Seconds an advert must have been available before it is offered: one loaded at 10 counts
    /// from 11.
    /// </summary>
    public const float AdsAvailableSafeTime = 1.0f;

    protected bool mInited;
    protected BaseAdapterConfig? mConfig;
    protected BannerPosition mBannerPosition = BannerPosition.Bottom;
    protected Action<bool>? mRewardAdCallback;
    protected Action<Dictionary<string, object>>? mOfferWallCallback;
    protected Action<bool>? mInterstitialAdCallback;
    protected Routine? mAdsThreadHolder;
    protected bool mBannerAdVisibility;
    protected bool mFullScreenAdShowing;
    /// <summary>
    /// Keyed by ad unit id, holding default and placement units alike; the lists below point to the
    /// same handlers.
    /// </summary>
    protected Dictionary<string, AdStatusHandler> mAdDownloadHandler = new();
    protected List<AdStatusHandler> mAdHighPriorityList = new();
    protected List<AdStatusHandler> mAdLowPriorityList = new();
    protected List<AdStatusHandler> mDefaultBannerAdList = new();
    protected List<AdStatusHandler> mDefaultInterstitialAdList = new();
    protected List<AdStatusHandler> mDefaultRewardAdList = new();
    protected List<AdStatusHandler> mDefaultOfferWallList = new();
    protected AdsLoadState mAdLoadState = AdsLoadState.Idle;
    protected AdStatusHandler? mCurrentDownload;
    protected AdStatusHandler? mCurrentFullscreenAd;

    public bool IsInited => mInited;

    public AdStatusHandler? CurrentDownload => mCurrentDownload;

    public AdsLoadState LoadState => mAdLoadState;

    public BannerPosition BannerPosition => mBannerPosition;

    public bool BannerVisible => mBannerAdVisibility;

    public IReadOnlyDictionary<string, AdStatusHandler> Handlers => mAdDownloadHandler;

    public IReadOnlyList<AdStatusHandler> HighPriorityList => mAdHighPriorityList;

    public IReadOnlyList<AdStatusHandler> LowPriorityList => mAdLowPriorityList;

    /// <summary>
    /// Two sources count as showing, so setting false has no visible effect while
    /// mCurrentFullscreenAd is still set.
    /// </summary>
    public bool FullscreenAdShowing
    {
        get => mFullScreenAdShowing || mCurrentFullscreenAd is not null;
        set => mFullScreenAdShowing = value;
    }

    /// <summary>
    /// Expects the configuration as the first parameter. Without one the lists stay empty and
    /// StartAdsThread does nothing, yet the adapter still counts as initialised.
    /// </summary>
    public virtual void Init(object[] parameters)
    {
        mConfig = parameters.Length > 0 ? parameters[0] as BaseAdapterConfig : null;
        UpdateDownloadList();
        mInited = true;
    }

    public virtual void StartAdsThread()
    {
        // The kept routine handle stops a second loader, which would compete for the same load
        // state.
        if (mConfig is null || mAdsThreadHolder is not null)
        {
            return;
        }
        mAdsThreadHolder = StartRoutine(CRAdsThread());
    }

    public virtual void SetBannerPosition(BannerPosition position)
    {
        mBannerPosition = position;
    }

    public virtual void ShowAdsBanner()
    {
        mBannerAdVisibility = true;
    }

    public virtual void HideAdsBanner()
    {
        mBannerAdVisibility = false;
    }

    /// <summary>
    /// Only stores the callback; false tells the manager that nothing was shown. Overrides return
    /// true when they take the request.
    /// </summary>
    public virtual bool ShowAdsInterstitial(Action<bool>? callback, string? adId)
    {
        mInterstitialAdCallback = callback;
        return false;
    }

    public virtual bool ShowAdsReward(Action<bool>? callback, string? adId)
    {
        mRewardAdCallback = callback;
        return false;
    }

    public virtual bool ShowOfferWall(string? placementName) => false;

    public virtual void CheckOfferwallReward()
    {
    }

    public virtual bool IsInterstitialAdAvailable(string? adId) => IsKindAvailable(adId, mDefaultInterstitialAdList);

    public virtual bool IsRewardAdAvailable(string? adId) => IsKindAvailable(adId, mDefaultRewardAdList);

    public virtual bool IsOfferWallAvailable(string? adId) => IsKindAvailable(adId, mDefaultOfferWallList);

    public virtual AdStatusHandler CreateAdHandler(AdsType type, string id) => new(type, id);

    /// <summary>
    /// Tells the ads manager that the availability of a kind changed. A loaded advert counts as
    /// available only after <see cref="AdsAvailableSafeTime"/>, so a load is told once that has
    /// passed; told at once, every check would still answer false.
    /// </summary>
    protected void RaiseAvailabilityChanged(AdsType type, bool becameAvailable)
    {
        if (becameAvailable)
        {
            StartRoutine(RaiseWhenSettled(type));
        }
        else
        {
            RaiseChanged(type);
        }
    }

    private static IEnumerator RaiseWhenSettled(AdsType type)
    {
        yield return Wait.Seconds(AdsAvailableSafeTime);
        // The handlers keep their times as floats; one frame more is past any rounding.
        yield return null;
        // Listeners ask for availability again when told, so the safe time has to be over by now.
        RaiseChanged(type);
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

    /// <summary>
    /// Rebuilds the handlers and lists from the configuration. With rewarded ids "a;b",
    /// interstitial id "c" and reward placements "p;d", the high list is a, c and the low list is
    /// d, b: first ids lead, placement units follow, further ids come last.
    /// </summary>
    public virtual void UpdateDownloadList()
    {
        mAdDownloadHandler.Clear();
        mAdHighPriorityList.Clear();
        mAdLowPriorityList.Clear();
        mDefaultBannerAdList.Clear();
        mDefaultInterstitialAdList.Clear();
        mDefaultRewardAdList.Clear();
        mDefaultOfferWallList.Clear();
        var platform = mConfig?.Platform;
        if (platform is null)
        {
            return;
        }

        // Reward, offerwall, interstitial, banner: the order every step below walks the kinds in.
        var defaults = new (AdsType Type, string[] Ids, List<AdStatusHandler> List)[]
        {
            (AdsType.RewardedVideo, Split(platform.RewardedVideoId), mDefaultRewardAdList),
            (AdsType.OfferWall, Split(platform.OfferWallId), mDefaultOfferWallList),
            (AdsType.Interstitial, Split(platform.InterstitialId), mDefaultInterstitialAdList),
            (AdsType.Banner, Split(platform.BannerlId), mDefaultBannerAdList),
        };
        // Alternating names and ids, of which only the ids matter here; the manager maps the
        // names.
        var placements = new (AdsType Type, string[] Parts)[]
        {
            (AdsType.RewardedVideo, Split(platform.RewardAdPlacementConfig)),
            (AdsType.OfferWall, Split(platform.OfferWallPlacementConfig)),
            (AdsType.Interstitial, Split(platform.InterstitialAdPlacementConfig)),
            (AdsType.Banner, Split(platform.BannerAdPlacementConfig)),
        };

        foreach (var (type, ids, list) in defaults)
        {
            if (ids.Length > 0 && ids[0].Length > 0)
            {
                var handler = Register(type, ids[0]);
                mAdHighPriorityList.Add(handler);
                list.Add(handler);
            }
        }

        // Takes the first pair of each kind, then the second, so a kind with many placements does
        // not push the others back. Ids already registered keep their handler. These units join no
        // default list and are found only by id.
        var pairs = placements.Max(p => p.Parts.Length / 2);
        for (var k = 0; k < pairs; k++)
        {
            var i = 2 * k;
            foreach (var (type, parts) in placements)
            {
                if (i + 1 < parts.Length && parts[i + 1].Length > 0 && !mAdDownloadHandler.ContainsKey(parts[i + 1]))
                {
                    mAdLowPriorityList.Add(Register(type, parts[i + 1]));
                }
            }
        }

        var longest = defaults.Max(d => d.Ids.Length);
        // Starts at 1 because the first ids are already in the high-priority list. These further
        // ids also serve as default adverts of their kind.
        for (var i = 1; i < longest; i++)
        {
            foreach (var (type, ids, list) in defaults)
            {
                if (i < ids.Length && ids[i].Length > 0 && !mAdDownloadHandler.ContainsKey(ids[i]))
                {
                    var handler = Register(type, ids[i]);
                    mAdLowPriorityList.Add(handler);
                    list.Add(handler);
                }
            }
        }
    }

    /// <summary>
    /// Only marks the download as running. An override must start the fetch and see that
    /// AdDownloadCallback is called, or the routine waits until the time-out.
    /// </summary>
    public virtual void DownloadAd(AdStatusHandler ad)
    {
        mAdLoadState = AdsLoadState.Downloading;
        mCurrentDownload = ad;
    }

    public virtual void AdDownloadCallback(AdsType adType, bool result, string? message)
    {
        // An answer for another kind, or one that arrives when nothing is being downloaded, is
        // ignored.
        if (mCurrentDownload is null || mCurrentDownload._Type != adType)
        {
            return;
        }
        mAdLoadState = result ? AdsLoadState.Loaded : AdsLoadState.Error;
        mCurrentDownload.OnAdAvailabilityUpdate(result);
        mCurrentDownload = null;
    }

    /// <summary>
    /// Combines with the callback already stored, so both run. Call it after the show call, which
    /// sets the field anew.
    /// </summary>
    public void AddRewardCallback(Action<bool> callback)
    {
        mRewardAdCallback += callback;
    }

    public void AddInterstitialCallback(Action<bool> callback)
    {
        mInterstitialAdCallback += callback;
    }

    public void SetOfferWallCallback(Action<Dictionary<string, object>>? callback)
    {
        mOfferWallCallback = callback;
    }

    /// <summary>
    /// Loads adverts one after another for as long as the component's routine runs, preferring the
    /// high-priority list and using the low one only when the first offers no candidate.
    /// </summary>
    private IEnumerator CRAdsThread()
    {
        // Copies, so a later UpdateDownloadList does not disturb the loops and a running routine
        // keeps its units.
        var highPriorityList = new List<AdStatusHandler>(mAdHighPriorityList);
        var lowPriorityList = new List<AdStatusHandler>(mAdLowPriorityList);
        var offsetIndex = 0;
        var errorCount = 0;
        AdStatusHandler? lastDownloadHandler = null;
        if (highPriorityList.Count == 0)
        {
            yield break;
        }
        while (true)
        {
            AdStatusHandler? selectedDownload = null;
            foreach (var handler in highPriorityList)
            {
                // The unit tried last is passed over, so one that keeps failing does not block the
                // rest. If it is the only candidate, nothing is selected, lastDownloadHandler
                // becomes null, and it is eligible again a frame later.
                if (!handler.IsAvailable(0f) && handler != lastDownloadHandler)
                {
                    selectedDownload = handler;
                    break;
                }
            }
            if (selectedDownload is null && lowPriorityList.Count > 0)
            {
                // The starting point moves on with each search so that low-priority units take
                // turns: with 3 units and offset 4, the order is 1, 2, 0.
                var start = offsetIndex % lowPriorityList.Count;
                for (var n = 0; n < lowPriorityList.Count; n++)
                {
                    var handler = lowPriorityList[(start + n) % lowPriorityList.Count];
                    if (!handler.IsAvailable(0f) && handler != lastDownloadHandler)
                    {
                        selectedDownload = handler;
                        break;
                    }
                }
                offsetIndex++;
            }
            lastDownloadHandler = selectedDownload;
            if (selectedDownload is null)
            {
                yield return null;
                continue;
            }

            // No download begins while an advert covers the screen.
            while (FullscreenAdShowing)
            {
                yield return null;
            }

            DownloadAd(selectedDownload);
            var downloadTime = 0f;
            while (mAdLoadState == AdsLoadState.Downloading)
            {
                yield return null;
                downloadTime += Clock.DeltaTime;
                if (downloadTime >= mConfig!.AdsDownloadTimeout)
                {
                    // Set before the callback so that the wait ends even if the callback ignores
                    // the call because no matching download is recorded.
                    mAdLoadState = AdsLoadState.Error;
                    AdDownloadCallback(selectedDownload._Type, false, "timeout");
                }
            }

            if (mAdLoadState == AdsLoadState.Error)
            {
                // With the default interval of 3 seconds, consecutive errors pause for 3, 5, 7 and
                // then 9 seconds each. The index stops at 3, so the delay table needs four
                // entries.
                yield return Wait.Seconds(mConfig!.AdsErrorRetryInterval + sAdsErrorDelayTime[Math.Min(errorCount, 3)]);
                errorCount++;
            }
            else
            {
                errorCount = 0;
            }
            yield return null;
        }
    }

    /// <summary>
    /// A given id is judged alone, and an unknown one is not available. Without an id, one ready
    /// default unit is enough.
    /// </summary>
    private bool IsKindAvailable(string? adId, List<AdStatusHandler> defaults)
    {
        if (!string.IsNullOrEmpty(adId))
        {
            return mAdDownloadHandler.TryGetValue(adId, out var handler) && handler.IsAvailable(AdsAvailableSafeTime);
        }
        foreach (var handler in defaults)
        {
            if (handler.IsAvailable(AdsAvailableSafeTime))
            {
                return true;
            }
        }
        return false;
    }

    private AdStatusHandler Register(AdsType type, string id)
    {
        var handler = CreateAdHandler(type, id);
        // Times the handler by this component's clock instead of that of whichever scene is
        // current.
        handler.Now = () => (float)Clock.Time;
        mAdDownloadHandler[id] = handler;
        return handler;
    }

    /// <summary>
    /// An empty list gives no entries, whereas splitting it would give one empty id.
    /// </summary>
    private static string[] Split(string? list) => string.IsNullOrEmpty(list) ? [] : list.Split(';');
}
