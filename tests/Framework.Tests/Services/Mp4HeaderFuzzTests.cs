/*
 * Builds random MP4-like bytes and checks how Mp4Header.TryReadDuration answers them. BoxType,
 * SizeField and MovieHeader supply the parts, Assemble joins them into a box, Box nests boxes, and
 * File strings several together, cuts some short or gives plain noise. Static fields are
 * initialised in textual order, so a generator has to stay below the ones it is built from.
 */
using System.Buffers.Binary;
using System.Text;
using CsCheck;
using Threefold.Engine;
using Threefold.TestSupport;
using Xunit.Abstractions;
using Threefold.Platform;

namespace Framework.Tests.Services;

/// <summary>
/// MP4 files as a hostile server could send them: trees of boxes whose sizes lie (zero, too
/// long, 64-bit near the limits), truncated, or plain noise. The header reader answers a length
/// or none; nothing escapes.
/// </summary>
public class Mp4HeaderFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Half the types are known names, so that the reader gets past its first checks. The rest are
    /// four ASCII characters, which Assemble writes as exactly four bytes.
    /// </summary>
    private static readonly Gen<string> BoxType = Gen.OneOf(
        Gen.OneOf<string>("moov", "mvhd", "trak", "mdat", "free", "ftyp", "udta"),
        Gen.String[Gen.Char['\0', '\u007f'], 4, 4]);

    /// <summary>The size field of a box: honest, zero (to the end), too short, too long, or 64-bit of any value.</summary>
    private static readonly Gen<Func<int, byte[]>> SizeField = Gen.OneOf(
        Gen.Const<Func<int, byte[]>>(length => Size32((uint)length)),
        Gen.Const<Func<int, byte[]>>(_ => Size32(0)),
        Gen.UInt.Select<uint, Func<int, byte[]>>(any => _ => Size32(any)),
        Gen.Const<Func<int, byte[]>>(length => Size64((ulong)length)),
        Gen.OneOf<ulong>(0, 15, 16, long.MaxValue, long.MaxValue - 7, (ulong)long.MaxValue + 1, ulong.MaxValue, ulong.MaxValue - 7, 1UL << 40)
            .Select<ulong, Func<int, byte[]>>(size => _ => Size64(size)),
        Gen.ULong.Select<ulong, Func<int, byte[]>>(size => _ => Size64(size)));

    /// <summary>
    /// Makes only the content; the box type is drawn separately, so this data often sits under
    /// another type and an "mvhd" box often holds noise.
    /// </summary>
    private static readonly Gen<byte[]> MovieHeader =
        Gen.Select(Gen.Byte[0, 2], Gen.UInt, Gen.ULong, Gen.Int[0, 40], (version, scale, duration, length) =>
        {
            var data = new byte[length];
            if (length > 0)
            {
                data[0] = version;
            }
            // The 64-bit layout needs 32 bytes and the other needs 20. A version 1 header of, say,
            // 24 bytes therefore gets the 32-bit fields, and anything under 20 bytes stays zero
            // after its version byte.
            if (version == 1 && length >= 32)
            {
                BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(20), scale);
                BinaryPrimitives.WriteUInt64BigEndian(data.AsSpan(24), duration);
            }
            else if (length >= 20)
            {
                BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(12), scale);
                BinaryPrimitives.WriteUInt32BigEndian(data.AsSpan(16), (uint)duration);
            }
            return data;
        });

    private static readonly Gen<byte[]> Box = Gen.Recursive<byte[]>((depth, box) =>
    {
        var leaf = Gen.Select(BoxType, SizeField, Gen.Frequency((3, Gen.Byte.Array[0, 48]), (2, MovieHeader)), Assemble);
        // From this depth on only leaves are made, which bounds the recursion.
        if (depth >= 3)
        {
            return leaf;
        }
        // A parent may have no children, and its size field can lie just as a leaf's can.
        var parent = Gen.Select(BoxType, SizeField, box.Array[0, 4], (type, size, children) => Assemble(type, size, children.SelectMany(c => c).ToArray()));
        return Gen.Frequency((2, leaf), (1, parent));
    });

    private static readonly Gen<byte[]> File = Gen.Frequency(
        (4, Gen.Select(Box.Array[1, 5], Gen.Int[0, 400], (boxes, cut) =>
        {
            // Only a cut below 100 applies, about a quarter of the draws. A cut of 30 keeps the
            // first 30 bytes, 0 gives an empty file, and Min keeps a shorter file whole.
            var bytes = boxes.SelectMany(b => b).ToArray();
            // Sometimes the transfer ended early.
            return cut < 100 ? bytes[..Math.Min(bytes.Length, cut)] : bytes;
        })),
        (1, Gen.Byte.Array[0, 200]));

    [Fact]
    public void every_mp4_file_gives_a_finite_length_or_none_and_never_throws()
    {
        FuzzRun.Check(File, bytes =>
        {
            using var stream = new MemoryStream(bytes, writable: false);
            if (Mp4Header.TryReadDuration(stream, out var seconds))
            {
                Assert.True(double.IsFinite(seconds) && seconds > 0, seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                // A refusal must also leave the out value at zero.
                Assert.Equal(0, seconds);
            }
        }, ci: 5000, "MP4 files", output.WriteLine);
    }

    private static byte[] Assemble(string type, Func<int, byte[]> size, byte[] content)
    {
        // This call only measures the size field, 4 or 12 bytes long, so that the honest total can
        // include it. With 10 bytes of content the total is 4 + 4 + 10 = 18, or 12 + 4 + 10 = 26
        // in the 64-bit form.
        var probe = size(0);
        var header = size(probe.Length + 4 + content.Length);
        // The type always follows the first four bytes. In the 32-bit form header[4..] is empty;
        // in the 64-bit form it is the real size.
        return header[..4].Concat(Encoding.Latin1.GetBytes(type)).Concat(header[4..]).Concat(content).ToArray();
    }

    private static byte[] Size32(uint size)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, size);
        return bytes;
    }

    /// <summary>The 64-bit form: the size field says 1 and the real size follows the type.</summary>
    private static byte[] Size64(ulong size)
    {
        var bytes = new byte[12];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, 1);
        BinaryPrimitives.WriteUInt64BigEndian(bytes.AsSpan(4), size);
        return bytes;
    }
}
