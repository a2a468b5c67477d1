using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>
/// A banner's size in reference-canvas pixels (the 1080 × 1920 reference of the UI kit), so the
/// strip keeps the same share of the window on every window size and layouts can reserve it.
/// </summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>A width that stands for "the full width of the window".</summary>
    public const int FullWidth = -1;

    /// <summary>The house banner picture's proportions at the reference width: 1080 × 160.</summary>
    public const int AdaptiveBannerHeight = 160;

    private const float ReferenceWidth = 1080f;

    public bool IsFullWidth => Width == FullWidth;

    /// <summary>
    /// The anchored adaptive banner for a width (reference pixels, or <see cref="FullWidth"/>): the
    /// banner picture's height scaled to that width, never taller than <see cref="AdaptiveBannerHeight"/>,
    /// so a wide landscape window does not get a strip that eats its height.
    /// </summary>
    public static AdSize CurrentOrientationAnchoredAdaptive(int width)
    {
        if (width == FullWidth || width >= ReferenceWidth)
        {
            return new AdSize(width, AdaptiveBannerHeight);
        }
        var height = (int)MathF.Round(Math.Max(width, 1) * AdaptiveBannerHeight / ReferenceWidth);
        return new AdSize(width, Math.Max(height, 1));
    }
}
