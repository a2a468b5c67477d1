using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>
/// What a load asks for. House adverts take no keywords or extras, so a request carries nothing;
/// it exists so callers build one per load, as they would for a real network.
/// </summary>
public sealed class AdRequest
{
    /// <summary>Builds an empty request.</summary>
    public static AdRequest Build() => new();
}
