/*
 * Builds PNG files from a colour function, so a test can compute the pixel it expects instead of
 * storing a picture. The public methods all end in the private Write, which puts out the
 * signature, the header, one compressed data chunk and the end chunk in that order. Each chunk
 * goes through Chunk, which frames it with a length and a checksum looked up in the shared table.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Window;

/// <summary>Writes PNGs whose pixels a test can predict, opaque unless asked for an alpha channel.</summary>
internal static class TestPng
{
    /// <summary>
    /// CRC-32 remainders for each byte value, worked out bit by bit with the reflected polynomial,
    /// so Chunk needs one lookup per byte.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c;
    }).ToArray();

    public static void Write(string path, int width, int height, byte r, byte g, byte b) =>
        Write(path, width, height, (_, _) => (r, g, b));

    /// <summary>A picture whose pixel (x, y), counted from the top left, has the colour the function gives.</summary>
    public static void Write(string path, int width, int height, Func<int, int, (byte R, byte G, byte B)> colorAt) =>
        Write(path, width, height, 3, (x, y) =>
        {
            var (r, g, b) = colorAt(x, y);
            return (r, g, b, (byte)255);
        });

    /// <summary>As <see cref="Write(string, int, int, Func{int, int, ValueTuple{byte, byte, byte}})"/>, with an alpha channel.</summary>
    public static void WriteWithAlpha(string path, int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> colorAt) =>
        Write(path, width, height, 4, colorAt);

    private static void Write(string path, int width, int height, int channels, Func<int, int, (byte R, byte G, byte B, byte A)> colorAt)
    {
        using var file = File.Create(path);
        file.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = (byte)(channels == 4 ? 6 : 2);
        Chunk(file, "IHDR", header);
        using var pixels = new MemoryStream();
        // The inner block closes the compressor before the bytes are taken, because closing writes
        // the last block and checksum; leaveOpen keeps the memory stream usable afterwards.
        using (var zlib = new ZLibStream(pixels, CompressionLevel.Fastest, leaveOpen: true))
        {
            // The extra first byte is the row's filter type and stays 0, meaning unfiltered. With
            // 3 channels, pixel 2 starts at 1 + 2 * 3 = 7. One buffer serves all rows because each
            // row overwrites every pixel.
            var row = new byte[1 + width * channels];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    var (r, g, b, a) = colorAt(x, y);
                    var at = 1 + x * channels;
                    (row[at], row[at + 1], row[at + 2]) = (r, g, b);
                    if (channels == 4)
                    {
                        row[at + 3] = a;
                    }
                }
                zlib.Write(row);
            }
        }
        Chunk(file, "IDAT", pixels.ToArray());
        Chunk(file, "IEND", Array.Empty<byte>());
    }

    private static void Chunk(Stream stream, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum covers the type and the data.
        var length = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        stream.Write(length);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        stream.Write(typed);
        var crc = 0xFFFFFFFFu;
        foreach (var b in typed)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc ^ 0xFFFFFFFFu);
        stream.Write(tail);
    }
}
