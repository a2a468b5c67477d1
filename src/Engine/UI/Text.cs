using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>
/// A text label. The backend measures, wraps and aligns it inside the rectangle; layout code that
/// needs sizes asks <see cref="TextMeasure.Current"/>. Texts let presses through by default.
/// <para>
/// The player's text size (<see cref="Accessibility.TextScale"/>) enlarges every label as far as
/// its box allows and never below <see cref="FontSize"/>, so a larger size never pushes text out
/// of its box; <see cref="DisplayedFontSize"/> is the size drawn.
/// </para>
/// </summary>
public sealed class Text : Graphic
{
    public Text()
    {
        RaycastTarget = false;
    }

    public string Value { get; set; } = "";

    /// <summary>Font size in reference pixels (scaled with the canvas).</summary>
    public int FontSize { get; set; } = 40;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Wrap at word boundaries to the rectangle's width; otherwise one line per newline, overflowing.</summary>
    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }

    private FitKey fitKey;
    private int fitted;

    /// <summary>The size the player asked for: <see cref="FontSize"/> times the text scale.</summary>
    public int WantedFontSize => TextFit.Wanted(FontSize, Accessibility.TextScale);

    /// <summary>The size drawn: the wanted size, or the largest below it that fits the box, never below <see cref="FontSize"/>.</summary>
    public int DisplayedFontSize
    {
        get
        {
            var wanted = WantedFontSize;
            if (wanted <= FontSize || string.IsNullOrEmpty(Value))
            {
                return FontSize;
            }
            var box = RectTransform.Rect.Size;
            var key = new FitKey(Value, FontSize, wanted, box, Wrap, Bold, TextMeasure.Current);
            if (!key.Equals(fitKey))
            {
                fitKey = key;
                fitted = TextFit.Largest(Value, box, FontSize, wanted, Wrap, Bold, TextMeasure.Current);
            }
            return fitted;
        }
    }

    /// <summary>Width of the text on one line at the wanted size, in reference pixels: what a box must give it.</summary>
    public float PreferredWidth => TextMeasure.MeasureBlock(Value.Replace("\r\n", "\n").Split('\n'), WantedFontSize, Bold).X;

    /// <summary>Height of the text at the wanted size, as wrapped (or not) in the current rectangle, in reference pixels.</summary>
    public float PreferredHeight => TextFit.Measure(Value, RectTransform.Rect.Width, WantedFontSize, Wrap, Bold, TextMeasure.Current).Y;

    internal override void Emit(RenderFrame frame, Rect screenRect, Color tint, Vector2 pixelScale)
    {
        if (tint.A <= 0f || string.IsNullOrEmpty(Value) || FontSize <= 0)
        {
            return;
        }
        frame.Add(new DrawItem
        {
            Kind = DrawKind.Text,
            Destination = Image.ToVector(screenRect),
            Color = tint,
            Text = Value,
            FontSize = DisplayedFontSize * MathF.Abs(pixelScale.Y),
            Alignment = Alignment,
            Wrap = Wrap,
            Bold = Bold,
        });
    }

    private readonly record struct FitKey(string Text, int Size, int Wanted, Vector2 Box, bool Wrap, bool Bold, ITextMeasurer Measurer);
}
