using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>A full-screen house advert that grants a reward when its (longer) countdown ends.</summary>
public sealed class RewardedAd : FullScreenAd
{
    /// <summary>A rewarded advert of <paramref name="adUnitId"/> on <paramref name="scene"/> (the current scene if none).</summary>
    public RewardedAd(string adUnitId, Scene? scene = null)
        : base(adUnitId, scene)
    {
    }

    /// <summary>Raised once per show, when the countdown ends, before the close control can be pressed.</summary>
    public event EventHandler<RewardEventArgs>? OnUserEarnedReward;

    internal override string PicturePath => AdLayerSettings.RewardedPicture;

    internal override int CountdownSeconds => Layer.Settings.RewardedCountdownSeconds;

    private protected override void CountdownFinished()
    {
        var settings = Layer.Settings;
        OnUserEarnedReward?.Invoke(this, new RewardEventArgs(settings.RewardType, settings.RewardAmount));
    }
}
