using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>A full-screen house advert with a short countdown before it can be closed.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    /// <summary>An interstitial of <paramref name="adUnitId"/> on <paramref name="scene"/> (the current scene if none).</summary>
    public InterstitialAd(string adUnitId, Scene? scene = null)
        : base(adUnitId, scene)
    {
    }

    internal override string PicturePath => AdLayerSettings.InterstitialPicture;

    internal override int CountdownSeconds => Layer.Settings.InterstitialCountdownSeconds;
}
