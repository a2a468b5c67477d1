/*
 * Feeds generated byte arrays to the WAV header reader and accepts just two outcomes. Small
 * generators for tags, sizes and format bodies are combined into chunks, and chunks into files
 * that may be cut short. Each file is read twice, from a seekable stream and from a forward-only
 * one, and ReadsOrRefuses judges the result.
 */
using System.Buffers.Binary;
using System.Text;
using CsCheck;
using Threefold.Engine;
using Threefold.TestSupport;
using Xunit.Abstractions;

namespace Engine.Tests.Audio;

/// <summary>
/// WAV headers built from chunks whose tags, sizes and format fields lie, truncated, or noise:
/// each reads into a usable format or is refused as invalid data; nothing else escapes.
/// </summary>
public class WavHeaderFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Static initializers run in the order they are written, so Tag, Size and Format must stay
    /// above Chunk, and Chunk above File, or a generator would be null when it is combined.
    /// </summary>
    private static readonly Gen<string> Tag = Gen.OneOf(Gen.OneOf<string>("fmt ", "data", "LIST", "fact", "JUNK"), Gen.String[Gen.Char['\0', '\u007f'], 4, 4]);

    /// <summary>
    /// Mostly sizes near the real body lengths, with some at the edges: around the 16-byte format
    /// body and around the signed and unsigned 32-bit limits.
    /// </summary>
    private static readonly Gen<uint> Size = Gen.Frequency((4, Gen.UInt[0, 64]), (1, Gen.OneOf<uint>(15, 16, 17, int.MaxValue, (uint)int.MaxValue + 1, uint.MaxValue, uint.MaxValue - 1)), (1, Gen.UInt));

    private static readonly Gen<byte[]> Format =
        Gen.Select(Gen.UShort, Gen.UInt, Gen.UShort, Gen.UShort, (channels, frequency, blockAlign, bits) =>
        {
            var fmt = new byte[16];
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(0), 1);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(2), channels);
            BinaryPrimitives.WriteUInt32LittleEndian(fmt.AsSpan(4), frequency);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(12), blockAlign);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt.AsSpan(14), bits);
            return fmt;
        });

    private static readonly Gen<byte[]> Chunk =
        Gen.Select(Tag, Gen.Bool, Size, Gen.Frequency((2, Format), (1, Gen.Byte.Array[0, 40])), (tag, honest, size, body) =>
        {
            var header = new byte[8];
            Encoding.Latin1.GetBytes(tag).CopyTo(header, 0);
            // An honest chunk states its true length; otherwise the drawn size stands, whatever
            // the body holds. Odd bodies get no pad byte, which can shift the chunks after them.
            BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(4), honest ? (uint)body.Length : size);
            return header.Concat(body).ToArray();
        });

    private static readonly Gen<byte[]> File =
        Gen.Frequency(
            (5, Gen.Select(Chunk.Array[0, 5], Gen.Int[0, 300], (chunks, cut) =>
            {
                var bytes = Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVE").Concat(chunks.SelectMany(c => c)).ToArray();
                // Cuts of 0 to 59, about one file in five, keep only that many bytes, which can
                // end inside the RIFF header or a chunk. Larger draws leave the file whole.
                return cut < 60 ? bytes[..Math.Min(bytes.Length, cut)] : bytes;
            })),
            (1, Gen.Byte.Array[0, 100]));

    [Fact]
    public void every_wav_header_reads_into_a_usable_format_or_is_refused_as_invalid_data()
    {
        FuzzRun.Check(File, bytes =>
        {
            ReadsOrRefuses(new MemoryStream(bytes, writable: false));
            ReadsOrRefuses(new ForwardOnlyStream(bytes));
        }, ci: 5000, "WAV headers", output.WriteLine);
    }

    private static void ReadsOrRefuses(Stream stream)
    {
        WavFormat format;
        // Only InvalidDataException counts as a refusal, and it must carry a message. Any other
        // exception passes through and fails the run.
        try
        {
            format = WavFormat.Read(stream);
        }
        catch (InvalidDataException error)
        {
            Assert.False(string.IsNullOrWhiteSpace(error.Message));
            return;
        }
        // Zero samples is allowed, but channels and frequency must be positive.
        Assert.True(format.Channels > 0 && format.Frequency > 0 && format.Samples >= 0, format.ToString());
    }

    /// <summary>A stream that cannot seek, as a sound read from an archive would be.</summary>
    private sealed class ForwardOnlyStream(byte[] bytes) : MemoryStream(bytes, writable: false)
    {
        public override bool CanSeek => false;

        /// <summary>
        /// A reader that seeks regardless of CanSeek gets an exception that ReadsOrRefuses does not
        /// catch, so the test fails.
        /// </summary>
        public override long Seek(long offset, SeekOrigin loc) => throw new NotSupportedException();
    }
}
