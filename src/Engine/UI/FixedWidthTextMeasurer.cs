using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>Every character 0.55 × the font size wide (bold 0.6 ×), lines 1.2 × the size high: near enough to a sans-serif font for layout without one.</summary>
public sealed class FixedWidthTextMeasurer : ITextMeasurer
{
    public const float CharacterWidth = 0.55f;
    public const float BoldCharacterWidth = 0.6f;
    public const float LineHeight = 1.2f;

    public Vector2 Measure(string text, float fontSize, bool bold) =>
        new(text.Length * fontSize * (bold ? BoldCharacterWidth : CharacterWidth), fontSize * LineHeight);
}
