using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Threefold.Engine.Raylib;

/// <summary>
/// A copy at the drawn size made on the processor as the software renderer draws one into a
/// target, pixel for pixel: each pixel whose centre the drawn picture covers is sampled
/// bilinearly from the picture as halved for copying, with weights of 8 bits rounded as the
/// renderer rounds them (and the edges through centres taken as it takes them); the rest stays transparent. Its rows run bottom to top, as a drawn
/// target's do, so it is drawn the same way.
/// </summary>
internal static class DrawnCopy
{
    private const PixelFormat Rgba = PixelFormat.UncompressedR8G8B8A8;

    /// <summary>The copy, in a new image the caller owns; <paramref name="picture"/> is left as it is.</summary>
    public static unsafe Image Make(Image picture, CopyPlacement placement, float scale)
    {
        // Read as they are: raylib's conversion goes through floats and would cost more than the copy.
        var direct = picture.Format is Rgba or PixelFormat.UncompressedR8G8B8;
        var rgba = direct ? picture : Rl.ImageCopy(picture);
        if (!direct)
        {
            Rl.ImageFormat(ref rgba, Rgba);
        }
        var size = rgba.Format == Rgba ? 4 : 3;
        var width = (int)placement.Visible.Z;
        var height = (int)placement.Visible.W;
        var copy = Rl.GenImageColor(width, height, new Raylib_cs.Color(0, 0, 0, 0));
        var from = (byte*)rgba.Data;
        var to = (uint*)copy.Data;
        var (source, destination) = (placement.Source * scale, placement.Destination);
        var atX = destination.X - placement.Visible.X;
        var atY = destination.Y - placement.Visible.Y;
        var columns = new (int Left, int Right, int Weight)[width];
        var (first, last) = (width, -1);
        for (var x = 0; x < width; x++)
        {
            var centre = x + 0.5f;
            if (centre >= atX && centre < atX + destination.Z)
            {
                (first, last) = (Math.Min(first, x), x);
            }
            columns[x] = Texels(source.X + (centre - atX) / destination.Z * source.Z, rgba.Width);
        }
        for (var y = 0; y < height; y++)
        {
            // A centre on the top edge is outside and one on the bottom edge inside: the target's rows are upside down to the renderer.
            var centre = y + 0.5f;
            if (centre <= atY || centre > atY + destination.W)
            {
                continue;
            }
            var (top, bottom, down) = Texels(source.Y + (centre - atY) / destination.W * source.W, rgba.Height);
            var upper = from + (top * rgba.Width * size);
            var lower = from + (bottom * rgba.Width * size);
            var row = to + ((height - 1 - y) * width);
            for (var x = first; x <= last; x++)
            {
                var (left, right, across) = columns[x];
                var above = Lerp(Texel(upper, left, size), Texel(upper, right, size), across);
                var below = Lerp(Texel(lower, left, size), Texel(lower, right, size), across);
                row[x] = Lerp(above, below, down);
            }
        }
        if (!direct)
        {
            Rl.UnloadImage(rgba);
        }
        return copy;
    }

    /// <summary>The two texels either side of a coordinate (clamped to the edge) and the second's weight out of 256.</summary>
    private static (int First, int Second, int Weight) Texels(float coordinate, int size)
    {
        // Rounded to the nearest, ties to even, as the processor's own conversion the renderer uses.
        var fixedPoint = (int)MathF.Round(coordinate * 256f) - 128;
        var first = fixedPoint >> 8;
        var weight = fixedPoint & 0xFF;
        return (Math.Clamp(first, 0, size - 1), Math.Clamp(first + 1, 0, size - 1), weight);
    }

    private static unsafe uint Texel(byte* row, int x, int size) =>
        size == 4 ? *(uint*)(row + (x * 4)) : row[x * 3] | ((uint)row[(x * 3) + 1] << 8) | ((uint)row[(x * 3) + 2] << 16) | 0xFF000000u;

    /// <summary>Each channel of two RGBA pixels mixed, two channels at a time (each lane stays under 16 bits).</summary>
    private static uint Lerp(uint a, uint b, int weight)
    {
        var (keep, take) = ((uint)(256 - weight), (uint)weight);
        var redBlue = ((((a & 0x00FF00FFu) * keep) + ((b & 0x00FF00FFu) * take) + 0x00800080u) >> 8) & 0x00FF00FFu;
        var greenAlpha = ((((a >> 8) & 0x00FF00FFu) * keep) + (((b >> 8) & 0x00FF00FFu) * take) + 0x00800080u) & 0xFF00FF00u;
        return redBlue | greenAlpha;
    }
}
