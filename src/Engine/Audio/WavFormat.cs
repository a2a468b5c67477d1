/*
 * Walks the chunks of a RIFF/WAVE stream up to the header of its data chunk and returns the format
 * with a count of sample frames. The path overload opens and closes the file around the stream
 * overload, which leaves a caller's stream open. The format chunk has to come before the data,
 * because the frame count is divided by its block size; unrelated chunks are skipped.
 */
using System.Buffers.Binary;
using System.Text;

namespace Threefold.Engine;

/// <summary>The format chunk and data size of a RIFF/WAVE file; the samples themselves are not read.</summary>
public readonly record struct WavFormat(int Channels, int Frequency, int BitsPerSample, long Samples)
{
    public static WavFormat Read(string filePath)
    {
        using var stream = File.OpenRead(filePath);
        return Read(stream, filePath);
    }

    public static WavFormat Read(Stream stream, string label = "stream")
    {
        Span<byte> header = stackalloc byte[12];
        // Bytes 4 to 7 hold the RIFF size, which is not used: the walk goes by chunk sizes and the
        // end of the stream.
        if (!TryFill(stream, header) || !Tag(header[..4], "RIFF") || !Tag(header[8..12], "WAVE"))
        {
            throw new InvalidDataException($"{label} is not a WAV file.");
        }
        int channels = 0, frequency = 0, bits = 0, blockAlign = 0;
        var haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        // A chunk header cut short ends the loop too, and so leads to the missing data exception.
        while (TryFill(stream, chunk))
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            // Chunks are padded to an even length.
            var padded = size + (size & 1);
            if (Tag(chunk[..4], "fmt "))
            {
                if (size < 16 || !TryFill(stream, fmt))
                {
                    throw new InvalidDataException($"{label} has a short format chunk.");
                }
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                // A rate past the int range is no usable rate; cast, it would turn negative.
                var rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                // The 0 is turned down when the data chunk is reached, like a rate of 0 in the
                // file.
                frequency = rate > int.MaxValue ? 0 : (int)rate;
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                haveFormat = true;
                // The fixed fields took 16 bytes; a chunk of 18 leaves 2 to step over before the
                // next header.
                Skip(stream, padded - 16);
            }
            else if (Tag(chunk[..4], "data"))
            {
                if (!haveFormat || channels == 0 || frequency == 0 || blockAlign == 0)
                {
                    throw new InvalidDataException($"{label} has no usable format before its data.");
                }
                // Integer division drops a partial last frame: 1002 bytes at 4 per frame give 250.
                return new WavFormat(channels, frequency, bits, size / blockAlign);
            }
            else
            {
                Skip(stream, padded);
            }
        }
        throw new InvalidDataException($"{label} has no data chunk.");
    }

    private static bool Tag(ReadOnlySpan<byte> bytes, string tag) => Encoding.ASCII.GetString(bytes) == tag;

    /// <summary>
    /// One Read may return fewer bytes than asked for, so this repeats until the buffer is full.
    /// False means the stream ended first.
    /// </summary>
    private static bool TryFill(Stream stream, Span<byte> buffer)
    {
        var read = 0;
        while (read < buffer.Length)
        {
            var n = stream.Read(buffer[read..]);
            if (n == 0)
            {
                return false;
            }
            read += n;
        }
        return true;
    }

    private static void Skip(Stream stream, long count)
    {
        if (count <= 0)
        {
            return;
        }
        if (stream.CanSeek)
        {
            // A chunk that claims more than the file holds ends it; a memory stream would throw past 2 GB.
            stream.Position = count >= stream.Length - stream.Position ? stream.Length : stream.Position + count;
            return;
        }
        // Without seeking, the bytes are read and thrown away, up to 512 at a time; after an early
        // end the caller's next TryFill returns false.
        Span<byte> scratch = stackalloc byte[512];
        while (count > 0)
        {
            var n = stream.Read(scratch[..(int)Math.Min(count, scratch.Length)]);
            if (n == 0)
            {
                return;
            }
            count -= n;
        }
    }
}
