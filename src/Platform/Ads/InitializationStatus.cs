using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>What <see cref="MobileAds.Initialize"/> reports: the house network is always ready.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(string network, bool ready)
    {
        Network = network;
        IsReady = ready;
    }

    public string Network { get; }

    public bool IsReady { get; }
}
