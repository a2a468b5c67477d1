namespace Vorrel.Ads;

/// <summary>
/// The advert configuration: retry and time-out settings and the identifiers of each platform.
/// Read from the framework's configuration resource; every identifier is a setting.
/// </summary>
[Serializable]
public class BaseAdapterConfig
{
    public float AdsErrorRetryInterval = 3.0f;
    public float AdsDownloadTimeout = 30.0f;
    public PlatformConfig? Android = new();
    public PlatformConfig? iOS = new();

    /// <summary>The desktop build uses the Android identifiers, as the phone build it mirrors.</summary>
    public PlatformConfig? Platform => Android;

    public float GetErrorRetryInterval() => AdsErrorRetryInterval;

    public float GetDownloadTimeout() => AdsDownloadTimeout;

    [Serializable]
    public class PlatformConfig
    {
        public string AppId = "";
        public string BannerlId = "";
        public string InterstitialId = "";
        public string RewardedVideoId = "";
        public string OfferWallId = "";
        public string IronsourceId = "";
        public string ApplovingSDKKey = "";
        public string BannerAdPlacementConfig = "";
        public string InterstitialAdPlacementConfig = "";
        public string RewardAdPlacementConfig = "";
        public string OfferWallPlacementConfig = "";
    }
}
