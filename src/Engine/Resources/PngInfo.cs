/*
 * Gets a picture's dimensions from the first 24 bytes of its file: ReadSize fetches them, and
 * TryReadSize checks and interprets them without touching the disk.
 */
using System.Buffers.Binary;

namespace Threefold.Engine;

/// <summary>Reads a PNG file's pixel size from its header without decoding it.</summary>
public static class PngInfo
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryReadSize(ReadOnlySpan<byte> header, out int width, out int height)
    {
        width = height = 0;
        // Width starts at byte 16 and height at 20, so 24 bytes suffice; the length test must come
        // first, or the slices would throw.
        if (header.Length < 24 || !header[..8].SequenceEqual(Signature) || !header.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }
        width = BinaryPrimitives.ReadInt32BigEndian(header.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(header.Slice(20, 4));
        return width > 0 && height > 0;
    }

    public static (int Width, int Height) ReadSize(string file)
    {
        Span<byte> header = stackalloc byte[24];
        using var stream = File.OpenRead(file);
        // A file under 24 bytes gives a short count here, so it ends in the InvalidDataException
        // below.
        var read = stream.ReadAtLeast(header, 24, throwOnEndOfStream: false);
        if (!TryReadSize(header[..read], out var width, out var height))
        {
            throw new InvalidDataException($"\"{file}\" is not a PNG picture.");
        }
        return (width, height);
    }
}
