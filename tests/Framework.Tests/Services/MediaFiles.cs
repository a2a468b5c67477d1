using System.Buffers.Binary;
using System.Text;

namespace Framework.Tests.Services;

/// <summary>Tiny media files made in the test: MP4 box trees and picture headers.</summary>
public static class MediaFiles
{
    public static byte[] Box(string type, params byte[][] content)
    {
        var body = content.SelectMany(c => c).ToArray();
        var box = new byte[8 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(box, (uint)box.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(box, 4);
        body.CopyTo(box, 8);
        return box;
    }

    public static byte[] MovieHeader(uint timescale, ulong duration, int version = 0)
    {
        var data = new byte[version == 1 ? 32 : 20];
        data[0] = (byte)version;
        if (version == 1)
        {
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(20), timescale);
            BinaryPrimitives.WriteUInt64BigEndian(data.AsSpan(24), duration);
        }
        else
        {
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12), timescale);
            BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(16), (uint)duration);
        }
        return Box("mvhd", data);
    }

    /// <summary>An MP4 file of the given length: a file-type box, a data box and the movie box.</summary>
    public static byte[] Mp4(double seconds, int version = 0) =>
        Box("ftyp", Encoding.ASCII.GetBytes("isom"), new byte[4])
            .Concat(Box("mdat", new byte[64]))
            .Concat(Box("moov", MovieHeader(1000, (ulong)Math.Round(seconds * 1000), version), Box("trak", new byte[8])))
            .ToArray();

    /// <summary>A box header of the 64-bit form claiming <paramref name="size"/> bytes, with no content behind it.</summary>
    public static byte[] LargeBoxHeader(string type, ulong size)
    {
        var box = new byte[16];
        BinaryPrimitives.WriteUInt32BigEndian(box, 1);
        Encoding.ASCII.GetBytes(type).CopyTo(box, 4);
        BinaryPrimitives.WriteUInt64BigEndian(box.AsSpan(8), size);
        return box;
    }

    /// <summary>A file whose second box claims a size near the largest offset a file can have.</summary>
    public static byte[] Mp4WithHugeBox() =>
        Box("ftyp", Encoding.ASCII.GetBytes("isom"), new byte[4]).Concat(LargeBoxHeader("free", 0x7FFF_FFFF_FFFF_FFF8)).Concat(Mp4(1.0)).ToArray();

    public static byte[] PngHeader(int width, int height)
    {
        var data = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(data, 0);
        BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(8), 13);
        Encoding.ASCII.GetBytes("IHDR").CopyTo(data, 12);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(20), height);
        return data;
    }

    public static byte[] JpegHeader(int width, int height)
    {
        var data = new List<byte> { 0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x04, 0x00, 0x00, 0xFF, 0xC0, 0x00, 0x0B, 0x08 };
        data.AddRange(new[] { (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width });
        data.AddRange(new byte[] { 0x01, 0x01, 0x11, 0x00 });
        return data.ToArray();
    }
}
