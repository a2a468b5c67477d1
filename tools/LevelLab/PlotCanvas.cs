/*
 * Draws into a buffer of RGB bytes, three per pixel, stored row by row from the top left. Text
 * builds its letters from FillRect, while FillRect and Line put down each pixel through Set, which
 * does the clipping and the index arithmetic. Shapes may therefore stick out over an edge without
 * harm. Nothing is blended: a later call overwrites what an earlier one drew, so background parts
 * have to be drawn first.
 */
namespace Threefold.LevelLab;

/// <summary>A plain RGB pixel buffer with the few drawing operations the report plot needs.</summary>
public sealed class PlotCanvas
{
    // 3 × 5 glyphs, rows top to bottom.
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "111101101101111", ['1'] = "010110010010111", ['2'] = "111001111100111", ['3'] = "111001111001111",
        ['4'] = "101101111001001", ['5'] = "111100111001111", ['6'] = "111100111101111", ['7'] = "111001001001001",
        ['8'] = "111101111101111", ['9'] = "111101111001111", ['%'] = "101001010100101", ['.'] = "000000000000010",
        ['-'] = "000000111000000", [':'] = "000010000010000", [' '] = "000000000000000", ['('] = "010100100100010",
        [')'] = "010001001001010", ['/'] = "001001010100100", ['='] = "000111000111000", [','] = "000000000010100",
        ['A'] = "010101111101101", ['B'] = "110101110101110", ['C'] = "011100100100011", ['D'] = "110101101101110",
        ['E'] = "111100110100111", ['F'] = "111100110100100", ['G'] = "011100101101011", ['H'] = "101101111101101",
        ['I'] = "111010010010111", ['J'] = "001001001101010", ['K'] = "101101110101101", ['L'] = "100100100100111",
        ['M'] = "101111111101101", ['N'] = "110101101101101", ['O'] = "010101101101010", ['P'] = "110101110100100",
        ['Q'] = "010101101110011", ['R'] = "110101110101101", ['S'] = "011100010001110", ['T'] = "111010010010010",
        ['U'] = "101101101101111", ['V'] = "101101101101010", ['W'] = "101101111111101", ['X'] = "101101010101101",
        ['Y'] = "101101010010010", ['Z'] = "111001010100111",
    };

    public PlotCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 3];
        // 255 in all three channels makes the canvas start out white.
        Array.Fill(Pixels, (byte)255);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// The live buffer, not a copy. Pixel (x, y) starts at ((y * Width) + x) * 3, so on a canvas 10
    /// wide (2, 1) starts at byte 36.
    /// </summary>
    public byte[] Pixels { get; }

    public void Set(int x, int y, (byte R, byte G, byte B) colour)
    {
        // x needs its own check: x == Width would otherwise land on the first pixel of the next
        // row instead of failing.
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }

        var i = ((y * Width) + x) * 3;
        Pixels[i] = colour.R;
        Pixels[i + 1] = colour.G;
        Pixels[i + 2] = colour.B;
    }

    /// <summary>
    /// Covers x to x + w - 1 and y to y + h - 1; a zero or negative size draws nothing.
    /// </summary>
    public void FillRect(int x, int y, int w, int h, (byte R, byte G, byte B) colour)
    {
        for (var yy = y; yy < y + h; yy++)
        {
            for (var xx = x; xx < x + w; xx++)
            {
                Set(xx, yy, colour);
            }
        }
    }

    /// <summary>
    /// Bresenham's line in whole numbers, both end points included. With dash 0 the line is solid;
    /// with dash 4, steps 0 to 3 are drawn, 4 to 7 left out, and so on.
    /// </summary>
    public void Line(int x0, int y0, int x1, int y1, (byte R, byte G, byte B) colour, int dash = 0)
    {
        // dy is kept negative, so err weighs both axes in one sum. From (0, 0) to (3, 1) dx is 3,
        // dy is -1 and err starts at 2, which gives (0, 0), (1, 0), (2, 1), (3, 1).
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0);
        int sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1;
        var err = dx + dy;
        var step = 0;
        while (true)
        {
            if (dash == 0 || (step / dash) % 2 == 0)
            {
                Set(x0, y0, colour);
            }

            step++;
            // Tested after drawing, so the end point gets its pixel and a line of zero length
            // still makes a dot.
            if (x0 == x1 && y0 == y1)
            {
                return;
            }

            // Taken once before err changes, as both tests below must judge the same error; when
            // both hold, the step is diagonal.
            var e2 = 2 * err;
            if (e2 >= dy)
            {
                err += dy;
                x0 += sx;
            }

            if (e2 <= dx)
            {
                err += dx;
                y0 += sy;
            }
        }
    }

    /// <summary>Draws text with its top-left corner at (x, y); each glyph pixel is a square of <paramref name="scale"/>.</summary>
    public void Text(int x, int y, string text, (byte R, byte G, byte B) colour, int scale = 2)
    {
        // The glyph table has capitals but no small letters, hence the upper-casing.
        foreach (var ch in text.ToUpperInvariant())
        {
            if (Glyphs.TryGetValue(ch, out var glyph))
            {
                for (var i = 0; i < 15; i++)
                {
                    if (glyph[i] == '1')
                    {
                        // i % 3 is the column and i / 3 the row: i = 7 is the middle column of the
                        // third row.
                        FillRect(x + (i % 3 * scale), y + (i / 3 * scale), scale, scale, colour);
                    }
                }
            }

            // Three columns and a gap. It also runs for a character without a glyph, which leaves
            // a blank of the same width.
            x += 4 * scale;
        }
    }

    /// <summary>
    /// Counts the gap after the last character too: three characters at scale 2 give 24.
    /// </summary>
    public static int TextWidth(string text, int scale = 2) => text.Length * 4 * scale;
}
