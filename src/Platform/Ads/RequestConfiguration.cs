using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>Settings that apply to every request, made global by <see cref="MobileAds.SetRequestConfiguration"/>.</summary>
public sealed class RequestConfiguration
{
    /// <summary>Devices that get test adverts; house adverts look the same everywhere, the list is kept for whoever asks.</summary>
    public List<string> TestDeviceIds { get; init; } = new();
}
