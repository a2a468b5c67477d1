/*
 * Reads single pixels out of a flat byte array whose length is checked once, on construction, so
 * the indexer only has to check coordinates.
 */
namespace Threefold.Engine.Raylib;

/// <summary>A copy of the window's pixels, RGBA, rows from the top.</summary>
public sealed class ScreenPixels
{
    private readonly byte[] rgba;

    public ScreenPixels(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
        }
        Width = width;
        Height = height;
        // The caller's array itself is kept, so later writes to it show here.
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // As uint, a negative coordinate becomes huge and fails the same comparison.
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            {
                throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) is outside {Width}×{Height}.");
            }
            // At width 10, pixel (3, 2) starts at byte (2 * 10 + 3) * 4 = 92.
            var i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }
}
