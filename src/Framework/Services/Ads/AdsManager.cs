/*
 * Runs adverts for the game once its saved data is ready: OnAllDataLoaded calls Init, which
 * creates the adapter, subscribes to its static events, fills the placement maps and starts the
 * loading routine; offerwall polling starts after that. Interstitial and reward calls turn a
 * placement name into an ad unit id and pass it to the adapter. Results come back through
 * callbacks that update the saved record and set DataChanged. Until Init has made an adapter, no
 * advert is shown and the availability checks answer false.
 */
using System.Collections;
using Threefold.Engine;
using Vorrel.Ads.House;
using Vorrel.Analytics;
using Vorrel.UI;

namespace Vorrel.Ads;

/// <summary>
/// The framework's advert service: reads the advert configuration, creates the adapter, maps
/// placement names to ad units, decides what may be shown now, reports opportunities and
/// impressions to analytics, counts watched rewarded adverts and polls the offerwall. It acts
/// only when placed in a scene with its record registered with the save store.
/// </summary>
public partial class AdsManager : SingletonMono<AdsManager>, ISaveData
{
    /// <summary>
    /// Static events outlive a manager, so the registered action empties them; otherwise
    /// subscribers from before a reset would still be called.
    /// </summary>
    static AdsManager() => StaticState.Register(() =>
    {
        EventOnInterstitialAdsChanged = null;
        EventOnRewardAdsChanged = null;
        EventOnOfferWallChanged = null;
    });

    public const string SaveKey = "ads";

    public FrameworkGlobalConfig? _Config;
    public bool AutoStartAdThread = true;
    /// <summary>
    /// Indexed by the numeric value of AdsType, so it needs an entry up to OfferWall, which is 4.
    /// </summary>
    public bool[] SupportAdsType = { true, true, true, true, true };
    /// <summary>
    /// The currencies the game can claim. Credits under other names are dropped when they arrive.
    /// </summary>
    public string[] OfferwallCreditNames = { "Credits" };
    public BannerPosition _DefaultBannerPosition = BannerPosition.Bottom;
    public bool _ShowSimpleLoadingScreen;
    /// <summary>
    /// Seeds a new saved record, and is overwritten by the stored choice when a saved record is
    /// read.
    /// </summary>
    public bool _UseInterstitialForRewardAd;
    public BaseAdsAdapter? _Adapter;
    protected bool mInited;
    protected Dictionary<string, string> mBannerAdPlacementConfig = new();
    protected Dictionary<string, string> mInterstitialAdPlacementConfig = new();
    protected Dictionary<string, string> mRewardAdPlacementConfig = new();
    protected Dictionary<string, string> mOfferWallPlacementConfig = new();
    protected SaveData? mSaveData;
    private bool mDataChanged;

    /// <summary>The configuration resource read when no configuration was set on the component.</summary>
    public string ConfigResource = FrameworkGlobalConfig.DefaultResourcePath;

    public static Action<bool>? EventOnInterstitialAdsChanged;
    public static Action<bool>? EventOnRewardAdsChanged;
    public static Action<bool>? EventOnOfferWallChanged;

    /// <summary>
    /// Set once Init has hooked the adapter's static events, so OnDestroy knows there is something
    /// to unhook.
    /// </summary>
    private bool subscribed;

    public bool DataChanged
    {
        get => mDataChanged;
        set => mDataChanged = value;
    }

    public virtual BaseAdapterConfig? CurrentConfig => _Config?.AdsConfig;

    public bool IsInited => mInited;

    public SaveData? Record => mSaveData;

    protected override void Awake()
    {
        // A configuration already set on the component wins; the resource is read only when there
        // is none.
        _Config ??= FrameworkGlobalConfig.Load(ConfigResource);
    }

    /// <summary>
    /// The adapter's events are static and would keep a destroyed manager reachable and called, so
    /// its handlers must come off here.
    /// </summary>
    protected override void OnDestroy()
    {
        if (subscribed)
        {
            BaseAdsAdapter.InternalEventOnInterstitialAdsChanged -= OnInterstitialChanged;
            BaseAdsAdapter.InternalEventOnRewardAdsChanged -= OnRewardChanged;
            BaseAdsAdapter.InternalEventOnOfferWallChanged -= OnOfferWallChanged;
            subscribed = false;
        }
    }

    /// <summary>
    /// Makes the record on first use and returns that same object afterwards, so callers may change
    /// it in place.
    /// </summary>
    public object GetData() => mSaveData ??= NewRecord();

    /// <summary>
    /// Takes the stored text. Empty, unreadable or null content leads to a new record marked as
    /// changed, so that it gets saved; a readable one also restores the interstitial fallback
    /// setting.
    /// </summary>
    public virtual void SetData(string data)
    {
        SaveData? parsed = null;
        if (!string.IsNullOrEmpty(data))
        {
            try
            {
                parsed = JsonUtility.FromJson<SaveData>(data);
            }
            catch (FormatException exception)
            {
                EngineLog.Error("AdsManager saved record is not readable, starting anew: " + exception.Message);
            }
        }
        if (parsed is null)
        {
            mSaveData = NewRecord();
            DataChanged = true;
        }
        else
        {
            mSaveData = parsed;
            _UseInterstitialForRewardAd = parsed.UseInterstitialForReward;
        }
        // A stored record can hold null here, and the loop below and later claims need a
        // dictionary.
        mSaveData.TotalOfferwallCreditRewarded ??= new OfferwallCreditRewardData();
        // Gives each named currency an entry, which also covers names added to the game after the
        // record was saved. Amounts already present stay as they are.
        foreach (var name in OfferwallCreditNames)
        {
            if (!mSaveData.TotalOfferwallCreditRewarded.ContainsKey(name))
            {
                mSaveData.TotalOfferwallCreditRewarded[name] = 0;
            }
        }
    }

    /// <summary>
    /// Init goes first because polling asks the adapter for the offerwall, and without one it would
    /// only keep waiting.
    /// </summary>
    public virtual void OnAllDataLoaded()
    {
        Init();
        if (SupportAdsType[(int)AdsType.OfferWall])
        {
            CRAutoCheckOfferwallReward();
        }
    }

    public void RegisterSaveData()
    {
        SaveGameManager.I.RegisterMandatoryData(SaveKey, this);
    }

    public void Init()
    {
        if (mInited)
        {
            return;
        }
        // Set before the configuration is checked, so a missing configuration is reported once and
        // not tried again. IsInited therefore means that Init has run, not that an adapter exists.
        mInited = true;
        var config = CurrentConfig;
        if (config is null || config.Android is null)
        {
            EngineLog.Error("AdsManager does not have correct Ads Config");
            return;
        }
        var holder = Scene.CreateObject("AdsAdapter", Owner);
        _Adapter = AddAdapter(holder);
        // The adapter builds its unit lists from this configuration, and CRStartAdThread waits for
        // its IsInited before loading starts.
        _Adapter.Init(new object[] { config });
        _Adapter.SetBannerPosition(_DefaultBannerPosition);

        BaseAdsAdapter.InternalEventOnInterstitialAdsChanged += OnInterstitialChanged;
        BaseAdsAdapter.InternalEventOnRewardAdsChanged += OnRewardChanged;
        BaseAdsAdapter.InternalEventOnOfferWallChanged += OnOfferWallChanged;
        subscribed = true;

        // Earned credits reach the saved record only through this callback, so it is set before
        // loading or polling begins.
        _Adapter.SetOfferWallCallback(onOfferwallRewardCallback);

        var platform = config.Android;
        FillPlacements(mBannerAdPlacementConfig, platform.BannerAdPlacementConfig);
        FillPlacements(mInterstitialAdPlacementConfig, platform.InterstitialAdPlacementConfig);
        FillPlacements(mRewardAdPlacementConfig, platform.RewardAdPlacementConfig);
        FillPlacements(mOfferWallPlacementConfig, platform.OfferWallPlacementConfig);

        if (AutoStartAdThread)
        {
            UpdateAdThread();
        }
    }

    /// <summary>Puts the adapter of the build's ad network on its object: the house adverts here.</summary>
    protected virtual BaseAdsAdapter AddAdapter(SceneObject holder) => holder.AddComponent<HouseAdsAdapter>();

    /// <summary>
    /// Needs the adapter that Init creates. Calling it again is harmless with the base adapter,
    /// which ignores a second start.
    /// </summary>
    public void UpdateAdThread()
    {
        if (_Adapter is null)
        {
            EngineLog.Error("AdsManager is not inited correctly!");
            return;
        }
        StartRoutine(CRStartAdThread());
    }

    private IEnumerator CRStartAdThread()
    {
        // An adapter may finish its own initialisation some frames after Init returns, so the
        // start is held back until it reports ready.
        yield return Wait.Until(() => mInited && _Adapter is not null && _Adapter.IsInited);
        _Adapter!.StartAdsThread();
    }

    public void SetBannerPosition(BannerPosition position)
    {
        _Adapter?.SetBannerPosition(position);
    }

    public void ShowBanner()
    {
        _Adapter?.ShowAdsBanner();
    }

    public void HideBanner()
    {
        _Adapter?.HideAdsBanner();
    }

    /// <summary>
    /// Shows an interstitial and returns whether the adapter accepted it. When offline, busy or
    /// refused, the callback gets false at once; after true, calling it is left to the adapter. An
    /// unknown or null placement becomes a null id, which stands for the default adverts.
    /// </summary>
    public bool ShowInterstitial(Action<bool>? callback, string? reason, string? placement)
    {
        if (IsOnline)
        {
            // An opportunity is reported even if no advert turns out to be ready, but not while
            // another one covers the screen.
            if (_Adapter is null || !_Adapter.FullscreenAdShowing)
            {
                TrackingManager.I.TrackAdsReady(AdsType.Interstitial, new Dictionary<string, object> { ["location"] = reason! });
            }
            if (_Adapter is not null && !_Adapter.FullscreenAdShowing)
            {
                var id = Lookup(mInterstitialAdPlacementConfig, placement);
                if (_Adapter.ShowAdsInterstitial(callback, id))
                {
                    // The adapter can accept the call without a full-screen advert being up; a
                    // view is counted only when one is.
                    if (_Adapter.FullscreenAdShowing)
                    {
                        TrackingManager.I.TrackAdsView(AdsType.Interstitial, new Dictionary<string, object> { ["location"] = reason! });
                    }
                    return true;
                }
            }
        }
        callback?.Invoke(false);
        return false;
    }

    /// <summary>
    /// Tries a rewarded advert, then, if the caller and the settings allow it, a default
    /// interstitial in its place. True means that a full-screen advert is up and its view was
    /// tracked; in other cases the caller learns of it through false.
    /// </summary>
    public bool ShowRewardVideo(Action<bool>? callback, string? location, string? item_type, string? placement, bool rewardAdOnly)
    {
        if (_Adapter is null || _Adapter.FullscreenAdShowing)
        {
            return false;
        }
        AdsType kind;
        var id = Lookup(mRewardAdPlacementConfig, placement);
        if (_Adapter.ShowAdsReward(callback, id))
        {
            if (!_Adapter.FullscreenAdShowing)
            {
                return false;
            }
            kind = AdsType.RewardedVideo;
            ShowLoadingOverlayForReward();
            // Added after the show call because the base adapter's ShowAdsReward replaces the
            // stored callback. The caller's callback therefore runs first and the view count
            // follows.
            _Adapter.AddRewardCallback(OnRewardAdsViewed);
        }
        else
        {
            // The order of the tests matters: the interstitial is requested only when rewardAdOnly
            // is false and the fallback is switched on, since asking for it already shows it.
            if (rewardAdOnly || !_UseInterstitialForRewardAd || !_Adapter.ShowAdsInterstitial(callback, null))
            {
                return false;
            }
            if (!_Adapter.FullscreenAdShowing)
            {
                return false;
            }
            // Tracked as its own kind so that analytics can tell a substituted interstitial from a
            // real rewarded advert.
            kind = AdsType.InterstitialRewardedVideo;
            ShowLoadingOverlayForReward();
            _Adapter.AddInterstitialCallback(OnRewardAdsViewed);
        }
        TrackingManager.I.TrackAdsView(kind, new Dictionary<string, object> { ["location"] = location!, ["type"] = item_type! });
        return true;
    }

    public void ShowOfferWall(string? location, string? placement)
    {
        if (_Adapter is not null && !_Adapter.FullscreenAdShowing && _Adapter.ShowOfferWall(placement))
        {
            TrackingManager.I.TrackAdsView(AdsType.OfferWall, new Dictionary<string, object> { ["location"] = location! });
        }
    }

    public void CheckOfferwallReward()
    {
        if (_Adapter is not null && !_Adapter.FullscreenAdShowing)
        {
            _Adapter.CheckOfferwallReward();
        }
    }

    public virtual bool IsInterstitialAvailabie(string? placement)
    {
        if (_Adapter is null || !IsOnline)
        {
            return false;
        }
        return _Adapter.IsInterstitialAdAvailable(Lookup(mInterstitialAdPlacementConfig, placement));
    }

    /// <summary>
    /// Besides answering, reports an opportunity when location is given, so callers that only poll
    /// should pass null. Without rewardAdOnly, a ready default interstitial also counts as long as
    /// the fallback is on, matching what ShowRewardVideo would show.
    /// </summary>
    public virtual bool IsRewardAvailable(string? location, string? placement, bool rewardAdOnly)
    {
        if (_Adapter is null || !IsOnline)
        {
            return false;
        }
        if (location is not null && !_Adapter.FullscreenAdShowing)
        {
            TrackingManager.I.TrackAdsReady(AdsType.RewardedVideo, new Dictionary<string, object> { ["location"] = location });
        }
        var available = _Adapter.IsRewardAdAvailable(Lookup(mRewardAdPlacementConfig, placement));
        if (available || rewardAdOnly)
        {
            return available;
        }
        return _UseInterstitialForRewardAd && _Adapter.IsInterstitialAdAvailable(null);
    }

    /// <summary>
    /// As with rewards, a non-null location reports an opportunity; the polling routine passes null
    /// to stay silent.
    /// </summary>
    public virtual bool IsOfferWallAvailable(string? location, string? placement)
    {
        if (_Adapter is null || !IsOnline)
        {
            return false;
        }
        if (location is not null && !_Adapter.FullscreenAdShowing)
        {
            TrackingManager.I.TrackAdsReady(AdsType.OfferWall, new Dictionary<string, object> { ["location"] = location });
        }
        return _Adapter.IsOfferWallAvailable(Lookup(mOfferWallPlacementConfig, placement));
    }

    public int GetRewardAdsViewNumber() => mSaveData?.RewardAdsViewed ?? 0;

    public bool IsFullscreenAdShowing() => _Adapter is not null && _Adapter.FullscreenAdShowing;

    /// <summary>
    /// Only kinds with a switch of their own are looked up; InterstitialRewardedVideo and NUM
    /// answer false.
    /// </summary>
    public bool IsAdEnabled(AdsType type) => type switch
    {
        AdsType.Banner or AdsType.Interstitial or AdsType.RewardedVideo or AdsType.OfferWall => SupportAdsType[(int)type],
        _ => false,
    };

    /// <summary>
    /// Changes both the live field and the record, because the field decides what is shown now and
    /// the record restores it at the next load.
    /// </summary>
    public void SetUseInterstitialForReward(bool allow)
    {
        _UseInterstitialForRewardAd = allow;
        ((SaveData)GetData()).UseInterstitialForReward = allow;
        DataChanged = true;
    }

    /// <summary>
    /// Override to hold back offerwall checks, for example while the game cannot hand out a reward.
    /// </summary>
    public virtual bool IsSafeState() => true;

    public virtual void HandleOfferwallReward()
    {
        EngineLog.Warning("Need to override and implement for each game!!!");
    }

    /// <summary>
    /// Runs when a rewarded advert or its interstitial substitute ends. Only a true result is
    /// counted, but the loading overlay is taken down either way, or it would stay over the game.
    /// </summary>
    public virtual void OnRewardAdsViewed(bool result)
    {
        if (result)
        {
            var record = (SaveData)GetData();
            record.RewardAdsViewed++;
            DataChanged = true;
        }
        if (_ShowSimpleLoadingScreen)
        {
            SetLoadingOverlay(false);
        }
    }

    public virtual void CRAutoCheckOfferwallReward()
    {
        StartRoutine(CROfferwallPolling());
    }

    /// <summary>
    /// Earned credits from the adapter: added to the saved amounts of the named currencies, so they
    /// survive until the game claims them; then, while any is unclaimed, the game is told.
    /// </summary>
    public void onOfferwallRewardCallback(Dictionary<string, object>? rewardData)
    {
        if (rewardData is null)
        {
            return;
        }
        var credits = ((SaveData)GetData()).TotalOfferwallCreditRewarded ??= new OfferwallCreditRewardData();
        foreach (var (name, value) in rewardData)
        {
            // Values that are not numbers, zero and negative amounts are skipped, so a bad entry
            // cannot lower a balance or stop the other entries.
            if (Credit(value) is not { } amount || amount <= 0)
            {
                continue;
            }
            if (!OfferwallCreditNames.Contains(name))
            {
                // The game could never claim these.
                EngineLog.Warning("Offerwall credits in a currency the game does not name: " + name);
                continue;
            }
            // Added as long and capped, so an int balance does not wrap: 2,147,483,000 held plus
            // 1,000 earned gives 2,147,483,647.
            credits[name] = (int)Math.Min(int.MaxValue, (long)credits.GetValueOrDefault(name) + amount);
            DataChanged = true;
        }
        // Looks at the whole balance and not just this batch, so credits left unclaimed earlier
        // are announced again even if nothing new was added.
        if (credits.Values.Any(amount => amount > 0))
        {
            HandleOfferwallReward();
        }
    }

    /// <summary>
    /// Turns a loosely typed amount into a whole number, or null if it cannot: "250" gives 250,
    /// while "abc" or a number beyond the range of long gives null.
    /// </summary>
    private static long? Credit(object? value)
    {
        try
        {
            return value is null ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception exception) when (exception is FormatException or InvalidCastException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>
    /// Marks the credits as claimed: reports each positive amount, then sets it to zero. The game
    /// must have paid out the amounts before calling this, as they are gone afterwards.
    /// </summary>
    public void onConsumeAllOfferwallReward()
    {
        var credits = ((SaveData)GetData()).TotalOfferwallCreditRewarded ??= new OfferwallCreditRewardData();
        foreach (var name in OfferwallCreditNames)
        {
            if (credits.TryGetValue(name, out var amount) && amount > 0)
            {
                TrackingManager.I.TrackEvent("ADS_OFFERWALL_CLAIM", new Dictionary<string, object> { ["type"] = name, ["value"] = amount });
            }
            credits[name] = 0;
        }
        DataChanged = true;
    }

    /// <summary>Shows or hides the menu stack's loading overlay.</summary>
    protected virtual void SetLoadingOverlay(bool show)
    {
        CanvasManager.ShowSystemLoadingPopup(show);
    }

    /// <summary>
    /// Waits three seconds, then until an offerwall is available, and from then on asks for rewards
    /// at intervals. It has no end of its own.
    /// </summary>
    private IEnumerator CROfferwallPolling()
    {
        var oneSecond = Wait.Seconds(1f);
        for (var i = 0; i < 3; i++)
        {
            yield return oneSecond;
        }
        while (!IsOfferWallAvailable(null, null))
        {
            yield return oneSecond;
        }
        // Negative so that the first online and safe pass checks at once.
        var timeCount = -1;
        while (true)
        {
            if (IsOnline && IsSafeState())
            {
                if (timeCount < 0)
                {
                    CheckOfferwallReward();
                    // Counts down one per second and checks again below zero, so 301 waits lie
                    // between checks. Seconds spent offline or in an unsafe state do not count.
                    timeCount = 300;
                }
                yield return oneSecond;
                timeCount--;
            }
            else
            {
                yield return oneSecond;
            }
        }
    }

    private void ShowLoadingOverlayForReward()
    {
        if (_ShowSimpleLoadingScreen)
        {
            SetLoadingOverlay(true);
        }
    }

    /// <summary>The ad unit a placement name maps to for a kind, or null for the default adverts.</summary>
    internal string? LookupPlacement(AdsType type, string? placement) => type switch
    {
        AdsType.Banner => Lookup(mBannerAdPlacementConfig, placement),
        AdsType.Interstitial => Lookup(mInterstitialAdPlacementConfig, placement),
        AdsType.RewardedVideo => Lookup(mRewardAdPlacementConfig, placement),
        AdsType.OfferWall => Lookup(mOfferWallPlacementConfig, placement),
        _ => null,
    };

    private static bool IsOnline => PlatformServices.InternetReachability != InternetReachability.NotReachable;

    /// <summary>
    /// Null for a null or unknown placement, which the availability checks read as "any default
    /// advert of this kind".
    /// </summary>
    private static string? Lookup(Dictionary<string, string> map, string? placement) =>
        placement is not null && map.TryGetValue(placement, out var id) ? id : null;

    /// <summary>
    /// Reads alternating names and ids: "menu;id1;shop;id2" maps menu to id1 and shop to id2. A
    /// name without an id at the end is ignored, and a repeated name keeps its last id.
    /// </summary>
    private static void FillPlacements(Dictionary<string, string> map, string? list)
    {
        if (string.IsNullOrEmpty(list))
        {
            return;
        }
        var parts = list.Split(';');
        for (var i = 0; i + 1 < parts.Length; i += 2)
        {
            map[parts[i]] = parts[i + 1];
        }
    }

    private SaveData NewRecord() => new() { UseInterstitialForReward = _UseInterstitialForRewardAd };

    /// <summary>
    /// The adapter's event carries no value, so the current state of the default units is asked for
    /// and passed on. The two handlers below work the same way.
    /// </summary>
    private void OnInterstitialChanged()
    {
        if (EventOnInterstitialAdsChanged is not null && _Adapter is not null)
        {
            EventOnInterstitialAdsChanged(_Adapter.IsInterstitialAdAvailable(null));
        }
    }

    private void OnRewardChanged()
    {
        if (EventOnRewardAdsChanged is not null && _Adapter is not null)
        {
            EventOnRewardAdsChanged(_Adapter.IsRewardAdAvailable(null));
        }
    }

    private void OnOfferWallChanged()
    {
        if (EventOnOfferWallChanged is not null && _Adapter is not null)
        {
            EventOnOfferWallChanged(_Adapter.IsOfferWallAvailable(null));
        }
    }
}
