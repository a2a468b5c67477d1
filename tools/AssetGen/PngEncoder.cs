/*
 * Turns a pixel buffer into a complete PNG held in memory. Encode drops the alpha channel when no
 * pixel needs it, has FilterRows prepare each row for compression, deflates the result and wraps
 * it in chunks through WriteChunk. Each chunk ends in a checksum computed from CrcTable, which is
 * built once and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Threefold.AssetGen;

/// <summary>
/// Writes 8-bit RGBA or RGB PNG files from straight-alpha pixels. Our own encoder, so the bytes
/// depend only on the pixels: no timestamps, no gamma or text chunks, fixed filters and zlib level.
/// </summary>
internal static class PngEncoder
{
    /// <summary>
    /// The fixed eight bytes that open a PNG file; they stand outside the chunks and have no
    /// checksum.
    /// </summary>
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Expects rgba to hold width × height × 4 bytes, rows from the top with no padding. A longer
    /// buffer would run past the end of raw, which is sized from width and height.
    /// </summary>
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        // A single alpha below 255 keeps all four channels; otherwise three are stored. An opaque
        // 2 × 2 picture then has a stride of 6, 12 raw bytes and 14 filtered ones.
        var opaque = true;
        for (var i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
            {
                opaque = false;
                break;
            }
        }

        var channels = opaque ? 3 : 4;
        var stride = width * channels;
        var raw = new byte[height * stride];
        for (int p = 0, o = 0; p < rgba.Length; p += 4)
        {
            raw[o++] = rgba[p];
            raw[o++] = rgba[p + 1];
            raw[o++] = rgba[p + 2];
            if (!opaque)
            {
                raw[o++] = rgba[p + 3];
            }
        }

        var filtered = FilterRows(raw, stride, height, channels);
        byte[] compressed;
        using (var buffer = new MemoryStream())
        {
            // The inner using must end before ToArray: disposing the stream writes the last
            // compressed block and the zlib checksum.
            using (var z = new ZLibStream(buffer, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                z.Write(filtered);
            }
            compressed = buffer.ToArray();
        }

        using var png = new MemoryStream();
        png.Write(Signature);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8, then colour type 2 for RGB or 6 for RGBA. Bytes 10 to 12 stay zero:
        // deflate, the standard filter set, no interlacing.
        header[8] = 8;
        header[9] = (byte)(opaque ? 2 : 6);
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed);
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    // Per row, the filter with the smallest sum of absolute residuals (the usual libpng heuristic).
    private static byte[] FilterRows(byte[] raw, int stride, int height, int bpp)
    {
        // One extra byte a row, in front of the pixels, names the filter the decoder must undo.
        var output = new byte[height * (stride + 1)];
        var candidate = new byte[5][];
        for (var f = 0; f < 5; f++)
        {
            candidate[f] = new byte[stride];
        }

        var zeroRow = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var row = raw.AsSpan(y * stride, stride);
            // Neighbours come from the unfiltered rows, as the decoder has them again by then.
            // Above the first row and left of the first pixel they count as 0.
            ReadOnlySpan<byte> prev = y == 0 ? zeroRow : raw.AsSpan((y - 1) * stride, stride);
            var best = 0;
            var bestScore = long.MaxValue;
            for (var f = 0; f < 5; f++)
            {
                var c = candidate[f];
                long score = 0;
                for (var x = 0; x < stride; x++)
                {
                    int a = x >= bpp ? row[x - bpp] : 0;
                    int b = prev[x];
                    int cc = x >= bpp ? prev[x - bpp] : 0;
                    var predictor = f switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) >> 1,
                        _ => Paeth(a, b, cc),
                    };
                    // The cast wraps modulo 256, which decoding reverses: 3 - 5 becomes 254 and
                    // scores 2, not 254.
                    var v = (byte)(row[x] - predictor);
                    c[x] = v;
                    score += v < 128 ? v : 256 - v;
                }

                // Strictly less, so a tie keeps the lower filter number and the output stays
                // repeatable.
                if (score < bestScore)
                {
                    bestScore = score;
                    best = f;
                }
            }

            output[y * (stride + 1)] = (byte)best;
            candidate[best].CopyTo(output.AsSpan(y * (stride + 1) + 1));
        }

        return output;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. With a = 10, b = 20, c = 12 the estimate is 18,
    /// the distances are 8, 2 and 6, and b wins. Ties must go to a, then b, or decoders would
    /// rebuild other pixels.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
        {
            return a;
        }

        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data only, while the checksum covers type and data but not the
        // length.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static readonly uint[] CrcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Table for the reflected CRC-32. Entry 128 shifts down to 1 in seven steps, and
                // the eighth yields 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }

        return table;
    }

    /// <summary>
    /// Takes and returns the running value, so calls can be chained over several arrays; the caller
    /// supplies the starting ones and the final inversion.
    /// </summary>
    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }
}
