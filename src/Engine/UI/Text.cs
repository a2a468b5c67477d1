using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>
/// A text label. The backend measures, wraps and aligns it inside the rectangle; layout code that
/// needs sizes asks <see cref="TextMeasure.Current"/>. Texts let presses through by default.
/// <para>
/// The player's text size (<see cref="Accessibility.TextScale"/>) enlarges every label as far as
/// its box allows and never below <see cref="fontSize"/>, so a larger size never pushes text out
/// of its box; <see cref="displayedFontSize"/> is the size drawn.
/// </para>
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

    private FitKey fitKey;
    private int fitted;

    /// <summary>The size the player asked for: <see cref="fontSize"/> times the text scale.</summary>
    public int wantedFontSize => TextFit.Wanted(fontSize, Accessibility.TextScale);

    /// <summary>The size drawn: the wanted size, or the largest below it that fits the box, never below <see cref="fontSize"/>.</summary>
    public int displayedFontSize
    {
        get
        {
            var wanted = wantedFontSize;
            if (wanted <= fontSize || string.IsNullOrEmpty(text))
            {
                return fontSize;
            }
            var box = rectTransform.rect.size;
            var key = new FitKey(text, fontSize, wanted, box, wrap, bold, TextMeasure.Current);
            if (!key.Equals(fitKey))
            {
                fitKey = key;
                fitted = TextFit.Largest(text, box, fontSize, wanted, wrap, bold, TextMeasure.Current);
            }
            return fitted;
        }
    }

    /// <summary>Width of the text on one line at the wanted size, in reference pixels: what a box must give it.</summary>
    public float preferredWidth => TextMeasure.MeasureBlock(text.Replace("\r\n", "\n").Split('\n'), wantedFontSize, bold).X;

    /// <summary>Height of the text at the wanted size, as wrapped (or not) in the current rectangle, in reference pixels.</summary>
    public float preferredHeight => TextFit.Measure(text, rectTransform.rect.width, wantedFontSize, wrap, bold, TextMeasure.Current).Y;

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
            FontSize = displayedFontSize * MathF.Abs(pixelScale.Y),
            Alignment = alignment,
            Wrap = wrap,
            Bold = bold,
        });
    }

    private readonly record struct FitKey(string Text, int Size, int Wanted, Vector2 Box, bool Wrap, bool Bold, ITextMeasurer Measurer);
}
