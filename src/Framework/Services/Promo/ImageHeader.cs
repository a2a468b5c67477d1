using System.Buffers.Binary;
using Threefold.Engine;

namespace Vorrel.Promo;

/// <summary>The pixel size of a PNG or JPEG picture, read from its header.</summary>
internal static class ImageHeader
{
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height) =>
        TryReadSize(data, out width, out height, out _);

    /// <summary>The size and the usual file extension (".png" or ".jpg") of the picture.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> data, out int width, out int height, out string extension)
    {
        if (PngInfo.TryReadSize(data, out width, out height))
        {
            extension = ".png";
            return true;
        }
        extension = ".jpg";
        return TryReadJpegSize(data, out width, out height);
    }

    private static bool TryReadJpegSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = height = 0;
        if (data.Length < 4 || data[0] != 0xFF || data[1] != 0xD8)
        {
            return false;
        }
        var position = 2;
        while (position + 4 <= data.Length)
        {
            if (data[position] != 0xFF)
            {
                return false;
            }
            var marker = data[position + 1];
            if (marker == 0xFF)
            {
                position++;
                continue;
            }
            var length = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(position + 2, 2));
            // Start-of-frame markers carry the size; C4, C8 and CC are other tables.
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (position + 9 > data.Length)
                {
                    return false;
                }
                height = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(position + 5, 2));
                width = BinaryPrimitives.ReadUInt16BigEndian(data.Slice(position + 7, 2));
                return width > 0 && height > 0;
            }
            position += 2 + length;
        }
        return false;
    }
}
