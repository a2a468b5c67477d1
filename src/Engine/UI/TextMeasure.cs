using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>The measurer in use, and word wrapping built on it.</summary>
public static class TextMeasure
{
    private static ITextMeasurer current = new FixedWidthTextMeasurer();

    /// <summary>Replaced by the backend once its font is loaded; never null.</summary>
    public static ITextMeasurer Current
    {
        get => current;
        set => current = value ?? new FixedWidthTextMeasurer();
    }

    /// <summary>Breaks text into lines no wider than <paramref name="width"/>, at spaces and at newlines; a word wider than the line stands alone.</summary>
    public static List<string> Wrap(string text, float width, float fontSize, bool bold, ITextMeasurer? measurer = null)
    {
        measurer ??= current;
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measurer.Measure(candidate, fontSize, bold).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>Size of a text block: widest line by number of lines.</summary>
    public static Vector2 MeasureBlock(IReadOnlyList<string> lines, float fontSize, bool bold, ITextMeasurer? measurer = null)
    {
        measurer ??= current;
        var width = 0f;
        var height = 0f;
        foreach (var line in lines)
        {
            var size = measurer.Measure(line, fontSize, bold);
            width = MathF.Max(width, size.X);
            height += size.Y;
        }
        return new Vector2(width, height);
    }
}
