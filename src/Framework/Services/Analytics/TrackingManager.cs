/*
 * Turns game, ad and tutorial calls into named events with a parameter dictionary and hands them
 * to two lists of back-ends. Start calls InitTracking, where a subclass can fill the lists; an
 * event sent while a list is empty is dropped, not queued. The ad and Firebase methods choose
 * names and parameters and end in TrackEvent, which tries the custom rules, then adds the
 * appsflyer id, then calls the Analytics entries. A rule that answers with a name sends it through
 * TrackLimitedEvent to LimitedAnalytics, a path that tries no rules and adds no id.
 */
using Threefold.Engine;
using Vorrel.Ads;

namespace Vorrel.Analytics;

/// <summary>
/// The single entry point for analytics: forwards every event to the registered back-ends and,
/// through the custom rule table, sends chosen events on as limited events. The base registers
/// no back-end; a game subclass does so in <see cref="InitTracking"/>.
/// </summary>
public class TrackingManager : SingletonMono<TrackingManager>
{
    public const string EVENT_ADS_UNKNOWN = "ADS_UNKNOWN";
    public const string EVENT_ADS_BANNER = "ADS_BANNER";
    public const string EVENT_ADS_INTERSTITIAL = "ADS_INTERSTITIAL";
    public const string EVENT_ADS_REWARD = "ADS_REWARD";

    public List<IAnalytic> Analytics = new();
    public List<IAnalytic> LimitedAnalytics = new();
    /// <summary>
    /// Maps an event name, matched exactly and with case, to the rules tried for it.
    /// UpdateCustomRuleData replaces the whole table.
    /// </summary>
    protected Dictionary<string, List<CustomRuleEvent>> appsflyerCustomEventList = new();
    private string? mAppsflyerID;
    /// <summary>
    /// Holds the caller's own dictionary, not a copy, from the last rewarded request or view, so
    /// that a click, which brings no arguments, can report the same parameters.
    /// </summary>
    protected Dictionary<string, object>? mRewardAdsTrackingCacheData;

    public string? AppsflyerID
    {
        get => mAppsflyerID;
        set => mAppsflyerID = value;
    }

    public virtual string AppflyerKey => "";

    public virtual string AppflyerAppId => "";

    protected override void Start()
    {
        // An id assigned before Start runs is lost here; set it afterwards.
        mAppsflyerID = null;
        InitTracking();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        // Losing focus is reported as a pause and gaining it as a resume. The entries of
        // LimitedAnalytics are not told.
        foreach (var analytic in Analytics)
        {
            analytic.ApplicationOnPause(!focused);
        }
    }

    public virtual void InitTracking()
    {
    }

    public virtual void TrackAdsView(AdsType adsType, Dictionary<string, object>? args)
    {
        // Cleared first, so that a banner, plain interstitial or offer wall view leaves no
        // rewarded data behind for TrackAdsClick to pick up.
        mRewardAdsTrackingCacheData = null;
        switch (adsType)
        {
            case AdsType.Banner:
                TrackEvent("ADS_BANNER_IMPRESSION", args);
                break;
            case AdsType.Interstitial:
                TrackEvent("ADS_INTERSTITIAL_IMPRESSION", args);
                TrackLimitedEvent("af_ad_view_interstitial");
                break;
            case AdsType.RewardedVideo:
                mRewardAdsTrackingCacheData = args;
                TrackEvent("ADS_REWARD_IMPRESSION", args);
                TrackLimitedEvent("af_ad_view_rewarded");
                break;
            case AdsType.InterstitialRewardedVideo:
                // Also acts as a mark: a click that arrives as Interstitial is reported as a
                // rewarded one while this is not null. With null args no mark is left.
                mRewardAdsTrackingCacheData = args;
                TrackEvent("ADS_REWARD_INTERSTITIAL_IMPRESSION", args);
                TrackLimitedEvent("af_ad_view_rewarded");
                break;
            case AdsType.OfferWall:
                TrackEvent("ADS_OFFERWALL_IMPRESSION", args);
                break;
        }
    }

    public virtual void TrackAdsClick(AdsType adsType)
    {
        switch (adsType)
        {
            case AdsType.RewardedVideo:
                TrackEvent("ADS_REWARD_CLICK", mRewardAdsTrackingCacheData);
                break;
            case AdsType.Interstitial:
                // The same ad type covers two cases. After a plain interstitial view the cache is
                // null and ADS_INTERSTITIAL_CLICK goes out; after an InterstitialRewardedVideo
                // view with arguments it is ADS_REWARD_INTERSTITIAL_CLICK, with those arguments.
                if (mRewardAdsTrackingCacheData is not null)
                {
                    TrackEvent("ADS_REWARD_INTERSTITIAL_CLICK", mRewardAdsTrackingCacheData);
                }
                else
                {
                    TrackEvent("ADS_INTERSTITIAL_CLICK");
                }
                break;
            case AdsType.Banner:
                TrackEvent("ADS_BANNER_CLICK");
                break;
        }
        // Sent for every ad type, including those without a case above; the type travels as its
        // enum name, for example "Banner".
        TrackLimitedEvent("af_ad_click", new Dictionary<string, object> { ["af_adrev_ad_type"] = adsType.ToString() });
    }

    public virtual void TrackAdsReady(AdsType adsType, Dictionary<string, object>? args)
    {
        switch (adsType)
        {
            case AdsType.Banner:
                TrackEvent("ADS_BANNER_REQUEST", args);
                break;
            case AdsType.Interstitial:
                TrackEvent("ADS_INTERSTITIAL_REQUEST", args);
                break;
            case AdsType.RewardedVideo:
                // Lets a click that comes before any view report the request's arguments; a later
                // view replaces them.
                mRewardAdsTrackingCacheData = args;
                TrackEvent("ADS_REWARD_REQUEST", args);
                break;
            case AdsType.OfferWall:
                TrackEvent("ADS_OFFERWALL_REQUEST", args);
                break;
        }
    }

    public virtual void TrackMenuActiveTime(string menuName, float time, Dictionary<string, object>? additionalParams)
    {
        var parameters = new Dictionary<string, object> { ["name"] = menuName, ["time"] = time };
        // Entries in additionalParams win over the fixed ones: a "time" key there replaces the
        // measured time.
        TrackEvent("MENU", Compose(parameters, additionalParams));
    }

    public virtual void FirebaseTutorialBegin(Dictionary<string, object>? additionalParams)
    {
        TrackEvent("tutorial_begin", additionalParams);
    }

    public virtual void FirebaseTutorialComplete(Dictionary<string, object>? additionalParams)
    {
        TrackEvent("tutorial_complete", additionalParams);
    }

    public virtual void FirebaseLevelUp(string character, int level, Dictionary<string, object>? additionalParams)
    {
        var parameters = new Dictionary<string, object> { ["character"] = character, ["level"] = level };
        TrackEvent("level_up", Compose(parameters, additionalParams));
    }

    public virtual void FirebasePostScore(string character, int level, int score, Dictionary<string, object>? additionalParams)
    {
        var parameters = new Dictionary<string, object> { ["character"] = character, ["level"] = level, ["score"] = score };
        TrackEvent("post_score", Compose(parameters, additionalParams));
    }

    public virtual void FirebaseEarnVirtualCurrency(string _type, int _amount, string _reason, Dictionary<string, object>? additionalParams)
    {
        var parameters = new Dictionary<string, object>
        {
            ["virtual_currency_name"] = _type,
            ["value"] = _amount,
            ["reason"] = _reason,
        };
        TrackEvent("earn_virtual_currency", Compose(parameters, additionalParams));
    }

    public virtual void FirebaseSpendVirtualCurrency(string _type, int _amount, string _reason, Dictionary<string, object>? additionalParams)
    {
        var parameters = new Dictionary<string, object>
        {
            ["virtual_currency_name"] = _type,
            ["value"] = _amount,
            ["item_name"] = _reason,
        };
        TrackEvent("spend_virtual_currency", Compose(parameters, additionalParams));
    }

    public virtual void FirebaseSelectContent(string content_type, string item_id, Dictionary<string, object>? additionalParams)
    {
        var parameters = new Dictionary<string, object> { ["content_type"] = content_type, ["item_id"] = item_id };
        TrackEvent("select_content", Compose(parameters, additionalParams));
    }

    public virtual void UpdateCustomRuleData(string? data)
    {
        // The new table is built aside and swapped in at the end, so data replaces the old rules
        // instead of adding to them. Null, empty or unreadable data therefore leaves no rules at
        // all.
        var table = new Dictionary<string, List<CustomRuleEvent>>();
        if (!string.IsNullOrEmpty(data))
        {
            foreach (var rule in ReadRules(data))
            {
                // Build must succeed before the rule is filed under its eventName; null elements
                // and rules that fail it are skipped without stopping the rest.
                if (rule is null || !rule.Build())
                {
                    continue;
                }
                if (!table.TryGetValue(rule.eventName, out var list))
                {
                    list = new List<CustomRuleEvent>();
                    table[rule.eventName] = list;
                }
                // Several rules may share one event name; they are later tried in the order of the
                // data.
                list.Add(rule);
            }
        }
        appsflyerCustomEventList = table;
    }

    public void TrackEvent(string eventName)
    {
        // An empty dictionary instead of null lets the appsflyer id be added and makes back-ends
        // receive the overload with parameters.
        TrackEvent(eventName, new Dictionary<string, object>());
    }

    public void TrackEvent(string eventName, Dictionary<string, object>? parameters)
    {
        // Runs before the id is added, so this call's id is not yet among the parameters the rules
        // examine.
        TrackCustomRuleLimitedEvent(eventName, parameters);
        if (mAppsflyerID is not null && parameters is not null)
        {
            // Writes into the caller's dictionary, so the id stays there after the call and
            // replaces an entry of the same key. Null parameters stay null and carry no id.
            parameters["appsflyer_id"] = mAppsflyerID;
        }
        foreach (var analytic in Analytics)
        {
            if (parameters is null)
            {
                analytic.TrackEvent(eventName);
            }
            else
            {
                analytic.TrackEvent(eventName, parameters);
            }
        }
    }

    public void TrackEvent(string eventName, string[] list)
    {
        var parameters = new Dictionary<string, object>();
        // Reads the list as key, value, key, value. A last key without a value is dropped: "a",
        // "1", "b" gives only a = "1". A repeated key keeps its last value.
        for (var i = 0; i + 1 < list.Length; i += 2)
        {
            parameters[list[i]] = list[i + 1];
        }
        TrackEvent(eventName, parameters);
    }

    public void TrackEvent(string eventName, string Key, object value)
    {
        TrackEvent(eventName, new Dictionary<string, object> { [Key] = value });
    }

    public void TrackLimitedEvent(string eventName, Dictionary<string, object> parameters)
    {
        // Goes straight to the back-ends without consulting the rule table, so a limited event
        // cannot set off another rule.
        foreach (var analytic in LimitedAnalytics)
        {
            analytic.TrackEvent(eventName, parameters);
        }
    }

    public void TrackLimitedEvent(string eventName)
    {
        foreach (var analytic in LimitedAnalytics)
        {
            analytic.TrackEvent(eventName);
        }
    }

    public void TrackCustomRuleLimitedEvent(string eventName, Dictionary<string, object>? parameters)
    {
        if (!appsflyerCustomEventList.TryGetValue(eventName, out var rules))
        {
            return;
        }
        foreach (var rule in rules)
        {
            // Each rule is asked on its own, so one event can send several limited events. A
            // missing callback or a null or empty answer sends nothing.
            var result = rule.callbackMethod?.Invoke(parameters);
            if (!string.IsNullOrEmpty(result))
            {
                // Only the name is passed on; the parameters of the event that set off the rule
                // are not.
                TrackLimitedEvent(result);
            }
        }
    }

    /// <summary>
    /// Changes and returns fixedEntries itself, so callers pass a dictionary made for this one
    /// call. With null additional entries it comes back unchanged.
    /// </summary>
    private static Dictionary<string, object> Compose(Dictionary<string, object> fixedEntries, Dictionary<string, object>? additional)
    {
        if (additional is not null)
        {
            foreach (var entry in additional)
            {
                fixedEntries[entry.Key] = entry.Value;
            }
        }
        return fixedEntries;
    }

    // The rule data is a bare array; the reader wants an object, so it is wrapped as {"array": [...]}.
    private static CustomRuleEvent?[] ReadRules(string data)
    {
        try
        {
            var wrapped = JsonUtility.FromJson<RuleArray>("{\"array\":" + data + "}");
            // A missing array becomes an empty one, while single elements may still be null, which
            // UpdateCustomRuleData checks.
            return wrapped?.array ?? [];
        }
        catch (FormatException exception)
        {
            EngineLog.Warning("Custom rule data is not readable: " + exception.Message);
            return [];
        }
    }

    private sealed class RuleArray
    {
#pragma warning disable CS0649 // filled by the JSON reader
        /// <summary>
        /// The field name must stay equal to the "array" key that ReadRules writes around the data.
        /// </summary>
        public CustomRuleEvent?[]? array;
#pragma warning restore CS0649
    }
}
