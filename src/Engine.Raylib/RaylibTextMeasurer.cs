using System.Numerics;
using Threefold.Engine.UI;

namespace Threefold.Engine.Raylib;

/// <summary>Measures text with the window's own fonts, so layout and drawing agree on every line.</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly FontLibrary fonts;

    public RaylibTextMeasurer(FontLibrary fonts) => this.fonts = fonts;

    /// <summary>Width as drawn; height is the line advance.</summary>
    public Vector2 Measure(string text, float fontSize, bool bold) =>
        new(fonts.Measure(text, fontSize, bold).X, fontSize * RaylibRenderer.LineSpacing);
}
