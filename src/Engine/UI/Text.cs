using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>
/// A text label. The backend measures, wraps and aligns it inside the rectangle; layout code that
/// needs sizes asks <see cref="TextMeasure.Current"/>. Texts let presses through by default.
/// </summary>
public sealed class Text : Graphic
{
    public Text()
    {
        raycastTarget = false;
    }

    public string text { get; set; } = "";

    /// <summary>Font size in reference pixels (scaled with the canvas).</summary>
    public int fontSize { get; set; } = 40;

    public TextAlignment alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Wrap at word boundaries to the rectangle's width; otherwise one line per newline, overflowing.</summary>
    public bool wrap { get; set; } = true;

    public bool bold { get; set; }

    /// <summary>Width of the text on one line, in reference pixels.</summary>
    public float preferredWidth => TextMeasure.MeasureBlock(text.Replace("\r\n", "\n").Split('\n'), fontSize, bold).X;

    /// <summary>Height of the text as wrapped (or not) in the current rectangle, in reference pixels.</summary>
    public float preferredHeight
    {
        get
        {
            var lines = wrap
                ? TextMeasure.Wrap(text, rectTransform.rect.width, fontSize, bold)
                : text.Replace("\r\n", "\n").Split('\n').ToList();
            return TextMeasure.MeasureBlock(lines, fontSize, bold).Y;
        }
    }

    internal override void Emit(RenderFrame frame, Rect screenRect, Color tint, Vector2 pixelScale)
    {
        if (tint.a <= 0f || string.IsNullOrEmpty(text) || fontSize <= 0)
        {
            return;
        }
        frame.Add(new DrawItem
        {
            Kind = DrawKind.Text,
            Destination = Image.ToVector(screenRect),
            Color = tint,
            Text = text,
            FontSize = fontSize * MathF.Abs(pixelScale.Y),
            Alignment = alignment,
            Wrap = wrap,
            Bold = bold,
        });
    }
}
