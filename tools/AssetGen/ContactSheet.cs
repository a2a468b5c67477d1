/*
 * Lays raw RGBA pictures out in row-major cells on a Raster and returns the sheet as PNG bytes.
 * Both sheet builders pass each buffer through ImageOf, draw the resulting image scaled into its
 * cell and dispose it before the next one.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Threefold.AssetGen;

/// <summary>
/// Review sheets (tools/out, not shipped): every picture of a set at full size in normal colour and
/// in simulated deuteranopia, then both again at 48 px, the size a small window shows them at.
/// </summary>
internal static class ContactSheet
{
    public static byte[] ForTiles(IReadOnlyList<byte[]> tileRgba, int tileSize)
    {
        const int perRow = 10;
        // Ceiling division: 20 tiles need 2 rows, 21 need 3.
        var rows = (tileRgba.Count + perRow - 1) / perRow;
        const int gap = 8;
        var bandHeight = rows * (tileSize + gap) + gap;
        var smallBand = rows * (48 + gap) + gap;
        var width = perRow * (tileSize + gap) + gap;
        // Four bands with three gaps between them. The loop's y0 step is one band plus one gap, so
        // the two sums must change together.
        var height = 2 * bandHeight + 2 * smallBand + 3 * gap;
        using var sheet = new Raster(width, height);
        sheet.Canvas.Clear(new SKColor(0x7A, 0x86, 0x96));
        var y0 = 0;
        foreach (var (deut, size) in new[] { (false, tileSize), (true, tileSize), (false, 48), (true, 48) })
        {
            for (var i = 0; i < tileRgba.Count; i++)
            {
                var pixels = deut ? ColorVision.SimulateDeuteranopia(tileRgba[i]) : tileRgba[i];
                using var image = ImageOf(pixels, tileSize, tileSize);
                var x = gap + i % perRow * (size + gap);
                var y = y0 + gap + i / perRow * (size + gap);
                sheet.Canvas.DrawImage(image, new SKRect(x, y, x + size, y + size),
                    new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            }

            y0 += rows * (size + gap) + gap + gap;
        }

        return sheet.ToPng();
    }

    public static byte[] Grid(IReadOnlyList<(byte[] Rgba, int W, int H)> pictures, int cell, int perRow, SKColor background)
    {
        const int gap = 12;
        var rows = (pictures.Count + perRow - 1) / perRow;
        using var sheet = new Raster(perRow * (cell + gap) + gap, rows * (cell + gap) + gap);
        sheet.Canvas.Clear(background);
        for (var i = 0; i < pictures.Count; i++)
        {
            var (rgba, w, h) = pictures[i];
            using var image = ImageOf(rgba, w, h);
            // The cap at 1 means pictures shrink but are not enlarged. A 200x100 picture in a 100
            // cell gets scale 0.5, becomes 100x50 and is centred with 25 above and below.
            var scale = Math.Min(1f, Math.Min((float)cell / w, (float)cell / h));
            var dw = w * scale;
            var dh = h * scale;
            var x = gap + i % perRow * (cell + gap) + (cell - dw) / 2;
            var y = gap + i / perRow * (cell + gap) + (cell - dh) / 2;
            sheet.Canvas.DrawImage(image, new SKRect(x, y, x + dw, y + dh), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }

        return sheet.ToPng();
    }

    /// <summary>
    /// Expects tightly packed rows of four bytes per pixel with straight alpha. The caller owns the
    /// returned image and must dispose it.
    /// </summary>
    public static SKImage ImageOf(byte[] rgba, int w, int h)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Pinning stops the collector from moving the array while Skia reads it through a raw
        // address. FromPixelCopy takes its own copy, so the handle can be released before the
        // image is used.
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), w * 4);
            return SKImage.FromPixelCopy(pixmap);
        }
        finally
        {
            handle.Free();
        }
    }
}
