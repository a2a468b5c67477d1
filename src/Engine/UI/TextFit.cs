using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>How large a text may be drawn in its box: the rule behind <see cref="Text.DisplayedFontSize"/>.</summary>
public static class TextFit
{
    /// <summary>Reference pixels a text may pass its box by and still count as inside (rounding of glyph metrics).</summary>
    public const float Slack = 2f;

    public static int Wanted(int fontSize, float scale) =>
        scale <= 1f ? fontSize : (int)MathF.Round(fontSize * scale);

    /// <summary>Width and height of the text as drawn in a box of this width: wrapped at words, or one line per newline.</summary>
    public static Vector2 Measure(string text, float boxWidth, float fontSize, bool wrap, bool bold, ITextMeasurer measurer)
    {
        var lines = wrap
            ? TextMeasure.Wrap(text, boxWidth, fontSize, bold, measurer)
            : text.Replace("\r\n", "\n").Split('\n').ToList();
        return TextMeasure.MeasureBlock(lines, fontSize, bold, measurer);
    }

    public static bool Fits(string text, Vector2 box, float fontSize, bool wrap, bool bold, ITextMeasurer measurer)
    {
        var size = Measure(text, box.X, fontSize, wrap, bold, measurer);
        return size.X <= box.X + Slack && size.Y <= box.Y + Slack;
    }

    /// <summary>
    /// The largest size from <paramref name="fontSize"/> up to <paramref name="wanted"/> that fits
    /// the box; <paramref name="fontSize"/> itself when none does (the layout's own size stays).
    /// </summary>
    public static int Largest(string text, Vector2 box, int fontSize, int wanted, bool wrap, bool bold, ITextMeasurer measurer)
    {
        if (wanted <= fontSize || Fits(text, box, wanted, wrap, bold, measurer))
        {
            return Math.Max(fontSize, wanted);
        }
        // Nearly always a smaller size fits where a larger one does; a re-wrap can break that, so the
        // search's answer is checked and walked down when it does not hold.
        var low = fontSize;
        var high = wanted - 1;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (Fits(text, box, middle, wrap, bold, measurer))
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }
        while (low > fontSize && !Fits(text, box, low, wrap, bold, measurer))
        {
            low--;
        }
        return low;
    }
}
