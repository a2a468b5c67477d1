/*
 * Keeps the availability of one ad unit and refreshes it lazily. IsAvailable polls the check for
 * the handler's kind once the last check is old enough, and OnAdAvailabilityUpdate records a
 * change together with its time. A loader can also pass its result straight to
 * OnAdAvailabilityUpdate. The four checks answer false here, so subclasses override them to give
 * real answers.
 */
using Threefold.Engine;

namespace Vorrel.Ads;

/// <summary>What the scheduler knows about one ad unit: its kind, and when it was last available.</summary>
public class AdStatusHandler
{
    public const float MaxAvailableTime = float.MaxValue;

    private AdsType mType;
    private string mId;
    private bool mAvailable;
    /// <summary>
    /// Below zero so that the first poll is due as soon as game time passes 0.
    /// </summary>
    protected float mLastCheckTime = -1.0f;
    protected float mAdAvailableTime = MaxAvailableTime;

    public AdStatusHandler(AdsType type, string id)
    {
        mType = type;
        mId = id;
    }

    public AdsType _Type
    {
        get => mType;
        set => mType = value;
    }

    public string _Id
    {
        get => mId;
        set => mId = value;
    }

    public bool _Available
    {
        get => mAvailable;
        set => mAvailable = value;
    }

    /// <summary>Game time in seconds; the adapter points it at its own scene's clock.</summary>
    public Func<float> Now { get; set; } = () => (float)(Scene.Current?.Clock.Time ?? 0.0);

    public float LastCheckTime => mLastCheckTime;

    public float AdAvailableTime => mAdAvailableTime;

    /// <summary>
    /// True once the advert has stayed available for safeTime seconds: available since 10 with
    /// safeTime 1, it passes from 11 on. Polls are more than 5 seconds apart while available and
    /// more than 1 second apart while not.
    /// </summary>
    public virtual bool IsAvailable(float safeTime)
    {
        var now = Now();
        var interval = mAvailable ? 5f : 1f;
        if (now > mLastCheckTime + interval)
        {
            var answer = mType switch
            {
                AdsType.Banner => BannerAdAvailable(),
                AdsType.Interstitial => InterstitialAdAvailable(),
                AdsType.RewardedVideo => RewardAdAvailable(),
                AdsType.OfferWall => OfferWallAvailable(),
                _ => mAvailable,
            };
            if (answer != mAvailable)
            {
                OnAdAvailabilityUpdate(answer);
            }
            else
            {
                mLastCheckTime = now;
            }
        }
        // The float sum saturates at MaxAvailableTime, so an unavailable advert never passes.
        return mAvailable && now >= mAdAvailableTime + safeTime;
    }

    public virtual bool BannerAdAvailable() => false;

    public virtual bool InterstitialAdAvailable() => false;

    public virtual bool RewardAdAvailable() => false;

    public virtual bool OfferWallAvailable() => false;

    /// <summary>
    /// A call with true restarts the safe time, so IsAvailable calls this only when the answer
    /// differs.
    /// </summary>
    public virtual void OnAdAvailabilityUpdate(bool result)
    {
        var now = Now();
        mLastCheckTime = now;
        mAvailable = result;
        mAdAvailableTime = result ? now : MaxAvailableTime;
    }

    public override string ToString() => mType + " " + mId;
}
