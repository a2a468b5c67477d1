/*
 * Lays the pictures of a run out in a grid of five columns and writes them as one image file.
 * Compose sizes the sheet from the number of shots, then has DrawShot and DrawCaption fill each
 * cell in list order, left to right and top to bottom. The sheet is an image in main memory that
 * Compose owns and passes by reference. Compose frees it and any loaded font on the way out, also
 * when an exception ends the work.
 */
using System.Numerics;
using Raylib_cs;
using Threefold.Engine.Raylib;
using Image = Raylib_cs.Image;
using Rl = Raylib_cs.Raylib;

namespace Threefold.Screenshots;

/// <summary>Puts the screenshots side by side, each scaled into a cell of the same size, with its caption below.</summary>
internal static class ContactSheet
{
    private const int Columns = 5;
    private const int CellWidth = 300;
    private const int CellHeight = 500;
    private const int CaptionHeight = 56;
    private const int Gap = 16;
    private const float CaptionSize = 20f;

    private static readonly Color Backdrop = new(38, 34, 52, 255);
    private static readonly Color CaptionColour = new(240, 236, 250, 255);
    private static readonly Color Frame = new(90, 84, 112, 255);

    /// <summary>Needs the window open: the caption font lives on the graphics card.</summary>
    public static void Compose(IReadOnlyList<(string File, string Caption)> shots, string output)
    {
        // Rounds up, so 11 shots give (11 + 4) / 5 = 3 rows; an empty list still gets one row.
        var rows = Math.Max(1, (shots.Count + Columns - 1) / Columns);
        var width = Gap + Columns * (CellWidth + Gap);
        var height = Gap + rows * (CellHeight + CaptionHeight + Gap);
        var sheet = Rl.GenImageColor(width, height, Backdrop);
        var font = LoadCaptionFont();
        try
        {
            for (var i = 0; i < shots.Count; i++)
            {
                var (file, caption) = shots[i];
                // Shot 7 lands in column 2 of row 1: x = 16 + 2 × 316 = 648, y = 16 + 1 × 572 =
                // 588.
                var x = Gap + i % Columns * (CellWidth + Gap);
                var y = Gap + i / Columns * (CellHeight + CaptionHeight + Gap);
                DrawShot(ref sheet, file, x, y);
                DrawCaption(ref sheet, font, caption, x, y + CellHeight + 6);
            }
            var folder = Path.GetDirectoryName(Path.GetFullPath(output));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            if (!Rl.ExportImage(sheet, output))
            {
                throw new IOException("The contact sheet could not be written to " + output);
            }
        }
        finally
        {
            Rl.UnloadImage(sheet);
            // LoadCaptionFont may hand back raylib's built-in font, which is not ours to unload;
            // equal texture ids reveal that case.
            if (font.Texture.Id != Rl.GetFontDefault().Texture.Id)
            {
                Rl.UnloadFont(font);
            }
        }
    }

    private static void DrawShot(ref Image sheet, string file, int x, int y)
    {
        var shot = Rl.LoadImage(file);
        try
        {
            // The smaller ratio wins, so the whole picture fits undistorted: 1280 × 720 gives
            // min(0.234, 0.694), hence 300 × 168 with 166 px free above.
            var scale = Math.Min((float)CellWidth / shot.Width, (float)CellHeight / shot.Height);
            var w = Math.Max(1, (int)(shot.Width * scale));
            var h = Math.Max(1, (int)(shot.Height * scale));
            var left = x + (CellWidth - w) / 2;
            var top = y + (CellHeight - h) / 2;
            Rl.ImageDrawRectangle(ref sheet, left - 2, top - 2, w + 4, h + 4, Frame);
            Rl.ImageDraw(ref sheet, shot, new Rectangle(0, 0, shot.Width, shot.Height), new Rectangle(left, top, w, h), Color.White);
        }
        finally
        {
            Rl.UnloadImage(shot);
        }
    }

    /// <summary>Centred, broken onto a second line when it is wider than the cell.</summary>
    private static void DrawCaption(ref Image sheet, Font font, string caption, int x, int y)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in caption.Split(' '))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            // A single word wider than the cell stays whole, as breaking before it would only add
            // an empty line.
            if (line.Length > 0 && Rl.MeasureTextEx(font, longer, CaptionSize, 1f).X > CellWidth)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = longer;
            }
        }
        lines.Add(line);
        // Further lines are dropped: the second ends about 6 + 24 + 20 = 50 px below the cell,
        // within the 56 px for captions.
        for (var i = 0; i < lines.Count && i < 2; i++)
        {
            var size = Rl.MeasureTextEx(font, lines[i], CaptionSize, 1f);
            var position = new Vector2(x + (CellWidth - size.X) / 2f, y + i * (CaptionSize + 4f));
            Rl.ImageDrawTextEx(ref sheet, font, lines[i], position, (int)CaptionSize, 1f, CaptionColour);
        }
    }

    private static Font LoadCaptionFont()
    {
        var (regular, _) = SystemFontFinder.Find();
        if (regular is not null && File.Exists(regular))
        {
            // Loaded at twice the drawn size, so glyphs are scaled down rather than up.
            var font = Rl.LoadFontEx(regular, (int)CaptionSize * 2, null, 0);
            if (font.Texture.Id != 0)
            {
                return font;
            }
        }
        return Rl.GetFontDefault();
    }
}
