using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>
/// Measures text for layout decisions. The drawing backend installs one that knows its font
/// (<see cref="TextMeasure.Current"/>); without one a fixed width per character is assumed.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Size of one line of text at a font size, in the same units as the size.</summary>
    Vector2 Measure(string text, float fontSize, bool bold);
}
