namespace Threefold.Engine.Raylib;

/// <summary>RGBA pixel work for atlases, done on the processor before one upload.</summary>
internal static class AtlasPixels
{
    /// <summary>
    /// Copies a picture into the atlas at (x, y) and repeats its outermost pixels over
    /// <paramref name="padding"/> pixels around it, so sampling past its edge reads what a texture
    /// of its own clamped at the edge would.
    /// </summary>
    public static void Place(Span<byte> atlas, int atlasWidth, ReadOnlySpan<byte> picture, int width, int height, int x, int y, int padding)
    {
        for (var row = -padding; row < height + padding; row++)
        {
            var sourceRow = Math.Clamp(row, 0, height - 1);
            var source = picture.Slice(sourceRow * width * 4, width * 4);
            var target = atlas.Slice((((y + row) * atlasWidth) + x) * 4);
            source.CopyTo(target);
            var left = source[..4];
            var right = source.Slice((width - 1) * 4, 4);
            for (var column = 1; column <= padding; column++)
            {
                left.CopyTo(atlas.Slice((((y + row) * atlasWidth) + x - column) * 4, 4));
                right.CopyTo(atlas.Slice((((y + row) * atlasWidth) + x + width - 1 + column) * 4, 4));
            }
        }
    }

    /// <summary>Bytes of a chain of <paramref name="levels"/> levels, each half the size of the one before.</summary>
    public static int ChainLength(int width, int height, int levels)
    {
        var total = 0;
        for (var level = 0; level < levels; level++)
        {
            total += Math.Max(1, width >> level) * Math.Max(1, height >> level) * 4;
        }
        return total;
    }

    /// <summary>
    /// Fills the levels after the first in <paramref name="chain"/> (level 0 already there, the
    /// rest following it): each texel the mean of the four below it.
    /// </summary>
    public static void BuildMipChain(Span<byte> chain, int width, int height, int levels)
    {
        var offset = 0;
        for (var level = 1; level < levels; level++)
        {
            var w = Math.Max(1, width >> (level - 1));
            var h = Math.Max(1, height >> (level - 1));
            var nw = Math.Max(1, w >> 1);
            var nh = Math.Max(1, h >> 1);
            var above = chain.Slice(offset, w * h * 4);
            var below = chain.Slice(offset + (w * h * 4), nw * nh * 4);
            for (var y = 0; y < nh; y++)
            {
                var y0 = Math.Min(2 * y, h - 1) * w;
                var y1 = Math.Min((2 * y) + 1, h - 1) * w;
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(2 * x, w - 1);
                    var x1 = Math.Min((2 * x) + 1, w - 1);
                    for (var c = 0; c < 4; c++)
                    {
                        var sum = above[((y0 + x0) * 4) + c] + above[((y0 + x1) * 4) + c] + above[((y1 + x0) * 4) + c] + above[((y1 + x1) * 4) + c];
                        below[(((y * nw) + x) * 4) + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            offset += w * h * 4;
        }
    }
}
