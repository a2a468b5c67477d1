/*
 * Turns the bytes of a PNG into plain rows of pixels. Decode walks the chunks, collects the
 * compressed data, inflates it in one go and hands the result to Unfilter, which rebuilds each
 * byte from neighbours already decoded. The constructor is reached only after the size checks have
 * passed, so Pixels holds exactly Width × Height × Channels bytes. ReadSize takes a shorter way
 * and trusts the header without checking CRCs or image data.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Content.Tests.Assets;

/// <summary>
/// A strict little PNG reader for 8-bit RGB/RGBA files: checks the signature and every chunk CRC,
/// inflates the image data and undoes the row filters, so a file that opens here really decodes.
/// </summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public int Channels { get; }

    /// <summary>
    /// Rows run from the top down, with Channels bytes per pixel and no padding or filter bytes.
    /// This is the picture's own array, not a copy, so writing to it changes what Alpha returns.
    /// </summary>
    public byte[] Pixels { get; }

    /// <summary>Alpha at (x, y); 255 for pictures without an alpha channel.</summary>
    public byte Alpha(int x, int y) => Channels == 4 ? Pixels[(y * Width + x) * 4 + 3] : (byte)255;

    public static PngImage Read(string path) => Decode(File.ReadAllBytes(path));

    /// <summary>Only the IHDR size, for quick checks of large files.</summary>
    public static (int Width, int Height) ReadSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // The 24 bytes are the signature (8), the first chunk's length (4) and type (4), then
        // width and height (4 each).
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(Signature) || !bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException("Not a PNG file: " + path);
        }

        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }

    public static PngImage Decode(byte[] bytes)
    {
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("PNG signature missing");
        }

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        var sawEnd = false;
        // A chunk takes at least 12 bytes: length, type and CRC, 4 each. Bytes after IEND are
        // ignored.
        while (pos + 12 <= bytes.Length && !sawEnd)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            // The length is read as a signed number, so a value of 2^31 or more shows up as
            // negative.
            if (length < 0 || pos + 12 + length > bytes.Length)
            {
                throw new InvalidDataException("Chunk runs past the end of the file");
            }

            var type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(pos + 8 + length));
            // The CRC covers the type and the data but not the length, hence the start at pos + 4.
            // Chunk types without a case below are still checked here, then skipped.
            if (crc != Crc32(bytes.AsSpan(pos + 4, 4 + length)))
            {
                throw new InvalidDataException("Bad CRC in chunk " + type);
            }

            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Interlaced data is stored in several passes, which the row-by-row layout in
                    // Unfilter can't represent.
                    if (data[8] != 8 || data[12] != 0)
                    {
                        throw new InvalidDataException("Only 8-bit, non-interlaced pictures are expected");
                    }

                    // At 8 bits per channel this count is also the number of bytes per pixel,
                    // which Unfilter relies on.
                    channels = data[9] switch
                    {
                        2 => 3,
                        6 => 4,
                        _ => throw new InvalidDataException("Unexpected colour type " + data[9]),
                    };
                    break;
                case "IDAT":
                    // One compressed stream may be split across several IDAT chunks at any byte,
                    // so the parts are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }

            pos += 12 + length;
        }

        // Width and height stay 0 when no IHDR was met, so one test catches both a missing header
        // and a useless size.
        if (!sawEnd || width <= 0 || height <= 0)
        {
            throw new InvalidDataException("PNG is missing IHDR or IEND");
        }

        // Writing left the position at the end; without the rewind there would be nothing to
        // inflate.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var stride = width * channels;
        var filtered = raw.ToArray();
        // Each row has one filter byte before its pixels. A 128 × 128 RGBA tile needs 128 × (512 +
        // 1) = 65664 bytes. An exact match keeps the indexes in Unfilter within range.
        if (filtered.Length != height * (stride + 1))
        {
            throw new InvalidDataException($"Image data holds {filtered.Length} bytes, expected {height * (stride + 1)}");
        }

        return new PngImage(width, height, channels, Unfilter(filtered, stride, height, channels));
    }

    private static byte[] Unfilter(byte[] filtered, int stride, int height, int bpp)
    {
        var pixels = new byte[stride * height];
        // Rows must go top down and bytes left to right, because the predictors read finished
        // bytes from the output.
        for (var y = 0; y < height; y++)
        {
            var filter = filtered[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                // a is the same channel one pixel to the left, b the byte above, c the one above
                // a. Neighbours outside the picture count as 0.
                int a = x >= bpp ? pixels[y * stride + x - bpp] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= bpp && y > 0 ? pixels[(y - 1) * stride + x - bpp] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException("Unknown row filter " + filter),
                };
                // The cast keeps the low eight bits, as the filters work modulo 256: 250 + 10 =
                // 260 becomes 4.
                pixels[y * stride + x] = (byte)(filtered[y * (stride + 1) + 1 + x] + predictor);
            }
        }

        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. With a = 10, b = 20, c = 12, p is 18 and the
        // distances are 8, 2 and 6, so b wins. Ties go to a, then b; another order would decode
        // some pixels wrongly.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static uint Crc32(ReadOnlySpan<byte> bytes)
    {
        // Works bit by bit from the low end, starting with all bits set and inverting at the end;
        // leaving out either step would make every valid chunk fail.
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
            }
        }

        return crc ^ 0xFFFFFFFFu;
    }
}
