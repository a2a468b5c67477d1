namespace Vorrel.Ads;

public enum AdsType
{
    Banner = 0,
    Interstitial = 1,
    RewardedVideo = 2,

    /// <summary>An interstitial shown in place of a rewarded advert.</summary>
    InterstitialRewardedVideo = 3,
    OfferWall = 4,

    /// <summary>Number of kinds.</summary>
    NUM = 5,
}
