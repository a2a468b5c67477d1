using Threefold.Engine;

namespace Threefold;

/// <summary>The accessibility page's options; none of them changes the rules of play.</summary>
public sealed class AccessibilitySettings : ISettingsSection
{
    /// <summary>The text sizes offered, in percent of the layouts' own sizes.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    public bool ReducedMotion;

    /// <summary>One of <see cref="TextSizes"/>.</summary>
    public int TextSize = 100;

    public bool HighContrast;

    public void Sanitize()
    {
        // A size between the offered ones (a hand edit) takes the nearest; one outside them the first.
        if (TextSize < TextSizes[0] || TextSize > TextSizes[^1])
        {
            TextSize = TextSizes[0];
            return;
        }
        TextSize = TextSizes.MinBy(size => Math.Abs(size - TextSize));
    }

    /// <summary>Hands the options to what draws and moves.</summary>
    public void Apply()
    {
        Accessibility.ReducedMotion = ReducedMotion;
        Accessibility.TextScale = TextSize / 100f;
        Accessibility.HighContrast = HighContrast;
    }
}
