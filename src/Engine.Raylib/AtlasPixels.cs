using System.Runtime.InteropServices;

namespace Threefold.Engine.Raylib;

/// <summary>RGBA pixel work for atlases, done on the processor before they are uploaded.</summary>
internal static class AtlasPixels
{
    /// <summary>
    /// Copies a picture into the atlas at (x, y) and repeats its outermost pixels over
    /// <paramref name="padding"/> pixels around it, so sampling past its edge reads what a texture
    /// of its own clamped at the edge would.
    /// </summary>
    public static void Place(Span<byte> atlas, int atlasWidth, ReadOnlySpan<byte> picture, int width, int height, int x, int y, int padding) =>
        PlaceRows(atlas, atlasWidth, 0, atlas.Length / (atlasWidth * 4), picture, width, height, x, y, padding);

    /// <summary>
    /// As <see cref="Place"/>, into a band of the atlas's rows: <paramref name="band"/> holds
    /// <paramref name="rows"/> rows from row <paramref name="firstRow"/>, and only the picture's
    /// rows (padding included) that fall in it are written.
    /// </summary>
    public static void PlaceRows(Span<byte> band, int atlasWidth, int firstRow, int rows, ReadOnlySpan<byte> picture, int width, int height, int x, int y, int padding)
    {
        var from = Math.Max(-padding, firstRow - y);
        var to = Math.Min(height + padding, firstRow + rows - y);
        for (var row = from; row < to; row++)
        {
            var sourceRow = Math.Clamp(row, 0, height - 1);
            var source = picture.Slice(sourceRow * width * 4, width * 4);
            var line = band.Slice((y + row - firstRow) * atlasWidth * 4, atlasWidth * 4);
            source.CopyTo(line[(x * 4)..]);
            var left = source[..4];
            var right = source.Slice((width - 1) * 4, 4);
            for (var column = 1; column <= padding; column++)
            {
                left.CopyTo(line.Slice((x - column) * 4, 4));
                right.CopyTo(line.Slice((x + width - 1 + column) * 4, 4));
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
            HalveRows(chain.Slice(offset, w * h * 4), w, h, 0, chain.Slice(offset + (w * h * 4), nw * nh * 4), 0, nh);
            offset += w * h * 4;
        }
    }

    /// <summary>
    /// The same chain as <see cref="BuildMipChain"/>, made a band of level 0's rows at a time and
    /// handed out as it is made, so the whole chain is never held: <paramref name="fill"/> writes
    /// level 0's rows of a band into it (zeroed), and <paramref name="take"/> gets every band of
    /// every level (level, first row, rows, pixels). Levels down to the band's height halved to
    /// one row are made from each band; the smaller rest from the last of those, kept whole.
    /// <paramref name="bandRows"/> is a power of two. Returns the bytes it held.
    /// </summary>
    public static unsafe int BuildMipChainInBands(int width, int height, int levels, int bandRows, RowsAction fill, RowsAction take)
    {
        var banded = Math.Min(System.Numerics.BitOperations.Log2((uint)bandRows), levels - 1);
        var bands = new nint[banded + 1];
        var lengths = new int[banded + 1];
        var total = 0;
        for (var level = 0; level <= banded; level++)
        {
            lengths[level] = Math.Max(1, width >> level) * Math.Max(1, bandRows >> level) * 4;
            total += lengths[level];
        }
        var (restWidth, restHeight) = (Math.Max(1, width >> banded), Math.Max(1, height >> banded));
        var restLength = levels - 1 > banded ? ChainLength(restWidth, restHeight, levels - banded) : 0;
        // Off the managed heap: a wide atlas's band would wait there for a full collection.
        var block = (byte*)NativeMemory.Alloc((nuint)(total + restLength));
        try
        {
            var at = 0;
            for (var level = 0; level <= banded; level++)
            {
                bands[level] = (nint)(block + at);
                at += lengths[level];
            }
            var rest = new Span<byte>(block + at, restLength);
            for (var first = 0; first < height; first += bandRows)
            {
                var rows = Math.Min(bandRows, height - first);
                var top = new Span<byte>((void*)bands[0], rows * width * 4);
                top.Clear();
                fill(0, first, rows, top);
                take(0, first, rows, top);
                if (banded == 0 && restLength > 0)
                {
                    top.CopyTo(rest[(first * width * 4)..]);
                }
                for (var level = 1; level <= banded; level++)
                {
                    var (w, h) = (Math.Max(1, width >> (level - 1)), Math.Max(1, height >> (level - 1)));
                    var (nw, nh) = (Math.Max(1, w >> 1), Math.Max(1, h >> 1));
                    var from = first >> level;
                    var count = Math.Min((first + bandRows) >> level, nh) - from;
                    if (count <= 0)
                    {
                        break;
                    }
                    var aboveFirst = first >> (level - 1);
                    var aboveRows = Math.Min((first + bandRows) >> (level - 1), h) - aboveFirst;
                    var below = new Span<byte>((void*)bands[level], count * nw * 4);
                    HalveRows(new Span<byte>((void*)bands[level - 1], aboveRows * w * 4), w, h, aboveFirst, below, from, count);
                    take(level, from, count, below);
                    if (level == banded && restLength > 0)
                    {
                        below.CopyTo(rest[(from * nw * 4)..]);
                    }
                }
            }
            if (restLength == 0)
            {
                return total;
            }
            BuildMipChain(rest, restWidth, restHeight, levels - banded);
            var offset = restWidth * restHeight * 4;
            for (var level = banded + 1; level < levels; level++)
            {
                var (w, h) = (Math.Max(1, width >> level), Math.Max(1, height >> level));
                take(level, 0, h, rest.Slice(offset, w * h * 4));
                offset += w * h * 4;
            }
            return total + restLength;
        }
        finally
        {
            NativeMemory.Free(block);
        }
    }

    /// <summary>
    /// Rows <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> of the
    /// level below one of <paramref name="w"/> × <paramref name="h"/>, from its rows held in
    /// <paramref name="above"/> starting at row <paramref name="aboveFirst"/>.
    /// </summary>
    private static void HalveRows(ReadOnlySpan<byte> above, int w, int h, int aboveFirst, Span<byte> below, int first, int count)
    {
        var nw = Math.Max(1, w >> 1);
        for (var y = first; y < first + count; y++)
        {
            var y0 = (Math.Min(2 * y, h - 1) - aboveFirst) * w;
            var y1 = (Math.Min((2 * y) + 1, h - 1) - aboveFirst) * w;
            var line = ((y - first) * nw) * 4;
            for (var x = 0; x < nw; x++)
            {
                var x0 = Math.Min(2 * x, w - 1);
                var x1 = Math.Min((2 * x) + 1, w - 1);
                for (var c = 0; c < 4; c++)
                {
                    var sum = above[((y0 + x0) * 4) + c] + above[((y0 + x1) * 4) + c] + above[((y1 + x0) * 4) + c] + above[((y1 + x1) * 4) + c];
                    below[line + (x * 4) + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
    }
}

/// <summary>Rows of one mip level of an atlas: the level, its first row, how many, and their pixels.</summary>
internal delegate void RowsAction(int level, int first, int rows, Span<byte> pixels);
