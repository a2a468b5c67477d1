using System.Runtime.CompilerServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Threefold.Engine.Raylib;

/// <summary>
/// A copy at the drawn size made on the processor as the software renderer draws one into a
/// target, pixel for pixel: each pixel whose centre the drawn picture covers is sampled
/// bilinearly from the picture as halved for copying, with weights of 8 bits rounded as the
/// renderer rounds them (and the edges through centres taken as it takes them); the rest stays transparent. Its rows run bottom to top, as a drawn
/// target's do, so it is drawn the same way. It is made a band of rows at a time, on any
/// thread, so the whole copy need never be held on the processor beside its texture.
/// </summary>
internal sealed class DrawnCopy
{
    private const PixelFormat Rgba = PixelFormat.UncompressedR8G8B8A8;

    private readonly Image picture;
    private readonly CopyPlacement placement;
    private readonly float scale;
    private readonly int size;
    private readonly (int Left, int Right, int Weight)[] columns;
    private readonly int firstColumn;
    private readonly int lastColumn;

    /// <summary>A copy of <paramref name="picture"/> (<see cref="Readable"/>, left as it is and read until the copy is made) as placed.</summary>
    public DrawnCopy(Image picture, CopyPlacement placement, float scale)
    {
        this.picture = picture;
        this.placement = placement;
        this.scale = scale;
        size = picture.Format == Rgba ? 4 : 3;
        Width = (int)placement.Visible.Z;
        Height = (int)placement.Visible.W;
        var (source, destination) = (placement.Source * scale, placement.Destination);
        var atX = destination.X - placement.Visible.X;
        columns = new (int, int, int)[Width];
        (firstColumn, lastColumn) = (Width, -1);
        for (var x = 0; x < Width; x++)
        {
            var centre = x + 0.5f;
            if (centre >= atX && centre < atX + destination.Z)
            {
                (firstColumn, lastColumn) = (Math.Min(firstColumn, x), x);
            }
            columns[x] = Texels(source.X + (centre - atX) / destination.Z * source.Z, picture.Width);
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The picture in a format the copy reads as it is: raylib's conversion goes through floats and would cost more than the copy.</summary>
    public static Image Readable(Image picture)
    {
        if (picture.Format is not (Rgba or PixelFormat.UncompressedR8G8B8))
        {
            Rl.ImageFormat(ref picture, Rgba);
        }
        return picture;
    }

    /// <summary>Rows <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> of the copy as stored (bottom to top), RGBA, into <paramref name="into"/>.</summary>
    // Run once per picture, on the way to a first frame: unoptimised first-tier code would make the window wait.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public unsafe void Rows(int first, int count, Span<uint> into)
    {
        into[..(Width * count)].Clear();
        var from = (byte*)picture.Data;
        var (source, destination) = (placement.Source * scale, placement.Destination);
        var atY = destination.Y - placement.Visible.Y;
        for (var stored = first; stored < first + count; stored++)
        {
            // A centre on the top edge is outside and one on the bottom edge inside: the target's rows are upside down to the renderer.
            var centre = Height - 1 - stored + 0.5f;
            if (centre <= atY || centre > atY + destination.W)
            {
                continue;
            }
            var (top, bottom, down) = Texels(source.Y + (centre - atY) / destination.W * source.W, picture.Height);
            var upper = from + (top * picture.Width * size);
            var lower = from + (bottom * picture.Width * size);
            var row = into.Slice((stored - first) * Width, Width);
            for (var x = firstColumn; x <= lastColumn; x++)
            {
                var (left, right, across) = columns[x];
                var above = Lerp(Texel(upper, left, size), Texel(upper, right, size), across);
                var below = Lerp(Texel(lower, left, size), Texel(lower, right, size), across);
                row[x] = Lerp(above, below, down);
            }
        }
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
