using System.Text;
using Threefold.Engine.UI;

namespace Threefold.Engine.Raylib;

/// <summary>A text broken into the lines it is drawn in, with their widths and their bytes for raylib.</summary>
internal sealed record TextLayout(string[] Lines, float[] Widths, byte[][] Utf8)
{
    /// <summary>The face whose texture was given this layout's glyphs, so a layout drawn again costs it nothing.</summary>
    public object? GlyphsIn { get; set; }
}

/// <summary>
/// Text layouts kept from one drawn frame to the next: a text drawn again at the same size and
/// width is not wrapped, measured or encoded again. What a frame did not draw is dropped after it.
/// </summary>
internal sealed class TextLayouts(FontLibrary fonts, ITextMeasurer measurer)
{
    private Dictionary<Key, TextLayout> current = new();
    private Dictionary<Key, TextLayout> previous = new();

    /// <param name="wrapWidth">The width to wrap at, or negative for one line a newline.</param>
    public TextLayout Get(string text, float wrapWidth, float size, bool bold)
    {
        var key = new Key(text, wrapWidth, size, bold);
        if (current.TryGetValue(key, out var layout))
        {
            return layout;
        }
        if (!previous.Remove(key, out layout))
        {
            layout = Build(text, wrapWidth, size, bold);
        }
        current[key] = layout;
        return layout;
    }

    public void EndFrame()
    {
        (previous, current) = (current, previous);
        current.Clear();
    }

    private TextLayout Build(string text, float wrapWidth, float size, bool bold)
    {
        // The kit's own wrapping, with this measurer, so lines break where its layout expects.
        var lines = wrapWidth >= 0f
            ? TextMeasure.Wrap(text, wrapWidth, size, bold, measurer).ToArray()
            : text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        var widths = new float[lines.Length];
        var bytes = new byte[lines.Length][];
        for (var i = 0; i < lines.Length; i++)
        {
            widths[i] = lines[i].Length == 0 ? 0f : fonts.Measure(lines[i], size, bold).X;
            bytes[i] = Encoding.UTF8.GetBytes(lines[i] + "\0");
        }
        return new TextLayout(lines, widths, bytes);
    }

    private readonly record struct Key(string Text, float WrapWidth, float Size, bool Bold);
}
