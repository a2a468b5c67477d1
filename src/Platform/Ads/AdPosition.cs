using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>The edge of the window a banner is anchored to.</summary>
public enum AdPosition
{
    Bottom,
    Top,
}
