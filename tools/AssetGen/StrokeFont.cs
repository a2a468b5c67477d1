/*
 * Draws text as thick strokes along centre lines stored in a table. Path looks up each character,
 * scales its grid points and places them in equal-width cells, centred with the help of
 * MeasureUnits. Draw then strokes that one path four times, from the shadow up to the highlight,
 * changing only paint and offset. Text is a single line, and letter case makes no difference.
 */
using System.Globalization;
using SkiaSharp;

namespace Threefold.AssetGen;

/// <summary>
/// Our own chunky stroke lettering for titles in pictures (no system fonts in art). Glyphs are
/// polylines on a 4 × 6 grid, drawn with round caps and joins.
/// </summary>
internal static class StrokeFont
{
    /// <summary>
    /// Distance between the left edges of neighbouring cells: 4 for the glyph and 1.6 for the gap.
    /// </summary>
    private const float Advance = 5.6f;

    /// <summary>
    /// In each string '|' separates strokes, a space separates points and a comma separates x from
    /// y, with y = 0 at the top. Keep letter keys in upper case, because Path converts before
    /// looking up. Dots are strokes 0.1 long, which the round caps swell into a spot. Points may
    /// pass the cell slightly, as the tail of Q does, without changing the measured width.
    /// </summary>
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "0,6 0,2 2,0 4,2 4,6|0,3.6 4,3.6",
        ['B'] = "0,0 0,6 3,6 4,5 4,4 3,3 0,3|0,0 2.8,0 3.6,0.8 3.6,2.2 2.8,3",
        ['C'] = "4,1 3,0 1,0 0,1.5 0,4.5 1,6 3,6 4,5",
        ['D'] = "0,0 0,6 2.5,6 4,4.5 4,1.5 2.5,0 0,0",
        ['E'] = "4,0 0,0 0,6 4,6|0,3 3,3",
        ['F'] = "4,0 0,0 0,6|0,3 3,3",
        ['G'] = "4,1 3,0 1,0 0,1.5 0,4.5 1,6 3,6 4,5 4,3.4 2.4,3.4",
        ['H'] = "0,0 0,6|4,0 4,6|0,3 4,3",
        ['I'] = "2,0 2,6|1,0 3,0|1,6 3,6",
        ['J'] = "4,0 4,4.5 3,6 1,6 0,4.8",
        ['K'] = "0,0 0,6|4,0 0,3.5|1.3,2.6 4,6",
        ['L'] = "0,0 0,6 4,6",
        ['M'] = "0,6 0,0 2,3 4,0 4,6",
        ['N'] = "0,6 0,0 4,6 4,0",
        ['O'] = "1,0 3,0 4,1.5 4,4.5 3,6 1,6 0,4.5 0,1.5 1,0",
        ['P'] = "0,6 0,0 3,0 4,1 4,2.2 3,3.2 0,3.2",
        ['Q'] = "1,0 3,0 4,1.5 4,4.5 3,6 1,6 0,4.5 0,1.5 1,0|2.6,4.6 4.2,6.2",
        ['R'] = "0,6 0,0 3,0 4,1 4,2.2 3,3.2 0,3.2|2,3.2 4,6",
        ['S'] = "4,1 3,0 1,0 0,1 0,2 1,3 3,3 4,4 4,5 3,6 1,6 0,5",
        ['T'] = "0,0 4,0|2,0 2,6",
        ['U'] = "0,0 0,4.5 1,6 3,6 4,4.5 4,0",
        ['V'] = "0,0 2,6 4,0",
        ['W'] = "0,0 1,6 2,2.5 3,6 4,0",
        ['X'] = "0,0 4,6|4,0 0,6",
        ['Y'] = "0,0 2,3 4,0|2,3 2,6",
        ['Z'] = "0,0 4,0 0,6 4,6",
        ['0'] = "1,0 3,0 4,1.5 4,4.5 3,6 1,6 0,4.5 0,1.5 1,0",
        ['1'] = "1,1.2 2.4,0 2.4,6|1,6 3.8,6",
        ['2'] = "0,1 1,0 3,0 4,1 4,2.2 0,6 4,6",
        ['3'] = "0,0.8 1,0 3,0 4,1 4,2 3,3 1.6,3|3,3 4,4 4,5 3,6 1,6 0,5.2",
        ['4'] = "3,6 3,0 0,4.2 4,4.2",
        ['5'] = "4,0 0.5,0 0.2,2.8 2.8,2.6 4,3.6 4,5 3,6 1,6 0,5.2",
        ['6'] = "3.6,0 2,0 0.4,2 0,4 0,5 1,6 3,6 4,5 4,4 3,3 1,3 0,4",
        ['7'] = "0,0 4,0 1.6,6",
        ['8'] = "1,3 0,2 0,1 1,0 3,0 4,1 4,2 3,3 1,3 0,4 0,5 1,6 3,6 4,5 4,4 3,3",
        ['9'] = "0.4,6 2,6 3.6,4 4,2 4,1 3,0 1,0 0,1 0,2 1,3 3,3 4,2",
        ['!'] = "2,0 2,4|2,5.9 2,6",
        ['-'] = "0.8,3 3.2,3",
        ['+'] = "2,1.5 2,4.5|0.5,3 3.5,3",
        ['\''] = "2,0 2,1.4",
        ['.'] = "2,5.9 2,6",
        ['&'] = "4,6 1,2 1,1 2,0 3,1 3,2 0,4 0,5 1,6 2.5,6 4,4",
    };

    /// <summary>Width of a text in grid units at size 1 (a glyph cell is 4 wide, 6 tall).</summary>
    public static float MeasureUnits(string text) => text.Length == 0 ? 0 : (text.Length - 1) * Advance + 4;

    /// <summary>The centre line path of a text whose cap height is <paramref name="height"/>, centred on (cx, top).</summary>
    public static SKPath Path(string text, float cx, float top, float height)
    {
        var scale = height / 6f;
        var path = new SKPath();
        // For "AB" at height 60 around cx = 100, the scale is 10 and the width 96, so x0 is 52 and
        // B starts at 108.
        var x0 = cx - MeasureUnits(text) * scale / 2;
        for (var i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var glyph))
            {
                // A character without a glyph, such as a space, draws nothing but still takes up
                // its cell, because x depends on i.
                continue;
            }

            foreach (var stroke in glyph.Split('|'))
            {
                var points = stroke.Split(' ');
                for (var j = 0; j < points.Length; j++)
                {
                    var xy = points[j].Split(',');
                    // Invariant culture, since the table writes decimals with a point whatever the
                    // machine's settings.
                    var x = x0 + (i * Advance + float.Parse(xy[0], CultureInfo.InvariantCulture)) * scale;
                    var y = top + float.Parse(xy[1], CultureInfo.InvariantCulture) * scale;
                    if (j == 0)
                    {
                        path.MoveTo(x, y);
                    }
                    else
                    {
                        path.LineTo(x, y);
                    }
                }
            }
        }

        return path;
    }

    /// <summary>Draws friendly title lettering: shadow, dark outline, coloured stroke, light top.</summary>
    public static void Draw(SKCanvas canvas, string text, float cx, float top, float height, SKColor fill, SKColor outline)
    {
        using var path = Path(text, cx, top, height);
        var weight = height * 0.24f;
        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        paint.Color = new SKColor(0, 0, 0, 70);
        // The shadow and the outline share this width of 0.40 × height. The fill is 0.24 × height,
        // so a rim of 0.08 × height stays visible on each side: 8 pixels at height 100.
        paint.StrokeWidth = weight + height * 0.16f;
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, height * 0.03f);
        canvas.Save();
        canvas.Translate(0, height * 0.07f);
        canvas.DrawPath(path, paint);
        canvas.Restore();
        // Without this reset the outline and the strokes above it would be blurred like the
        // shadow.
        paint.MaskFilter = null;
        paint.Color = outline;
        canvas.DrawPath(path, paint);
        paint.Color = fill;
        paint.StrokeWidth = weight;
        canvas.DrawPath(path, paint);
        paint.Color = SKColors.White.WithAlpha(90);
        paint.StrokeWidth = weight * 0.22f;
        canvas.Save();
        // Shifts the thin pale line up and left, inside the coloured stroke, so the light seems to
        // come from there. Save and Restore keep the shift from reaching the caller's later
        // drawing.
        canvas.Translate(-weight * 0.12f, -weight * 0.16f);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }
}
