using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>Where an advert object is in its load: nothing yet, on the way, or ready to show.</summary>
public enum AdLoadStatus
{
    NotLoaded,
    Loading,
    Loaded,
}
