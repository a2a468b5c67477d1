/*
 * Parses a WAV byte array in one forward pass and hands back an immutable clip. Read checks the
 * twelve-byte header first, then walks the chunks, taking the format numbers from fmt and the
 * samples from data, and skipping chunks with other ids. The private constructor runs only at the
 * end of Read, so a WavClip exists only once both chunks were found.
 */
using System.Buffers.Binary;

namespace Content.Tests.Assets;

/// <summary>Reads a PCM WAV file's RIFF, fmt and data chunks and its 16-bit samples.</summary>
public sealed class WavClip
{
    private WavClip(int format, int channels, int sampleRate, int bitsPerSample, short[] samples)
    {
        Format = format;
        Channels = channels;
        SampleRate = sampleRate;
        BitsPerSample = bitsPerSample;
        Samples = samples;
    }

    public int Format { get; }

    public int Channels { get; }

    public int SampleRate { get; }

    public int BitsPerSample { get; }

    public short[] Samples { get; }

    /// <summary>
    /// Samples holds the channels interleaved, so dividing by Channels gives frames: 88200 samples,
    /// 2 channels at 44100 make 1.0 second. The cast comes first to keep the fraction.
    /// </summary>
    public double Seconds => (double)Samples.Length / Channels / SampleRate;

    public static WavClip Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 12 || !bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !bytes.AsSpan(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("Not a RIFF/WAVE file: " + path);
        }

        // The RIFF size counts what follows its own eight-byte id and size.
        if (BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4)) != bytes.Length - 8)
        {
            throw new InvalidDataException("RIFF size does not match the file length");
        }

        int format = 0, channels = 0, rate = 0, bits = 0;
        short[]? samples = null;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos + 4));
            if (size < 0 || pos + 8 + size > bytes.Length)
            {
                throw new InvalidDataException("Chunk " + id + " runs past the end of the file");
            }

            var body = bytes.AsSpan(pos + 8, size);
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                // bits stays 0 until fmt is read, so this also refuses a data chunk that comes
                // first.
                if (bits != 16)
                {
                    throw new InvalidDataException("data before a 16-bit fmt chunk");
                }

                samples = new short[size / 2];
                for (var i = 0; i < samples.Length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2)..]);
                }
            }

            // Chunks start on even offsets, so an odd size has a pad byte: size 5 advances 8 + 5 +
            // 1 = 14.
            pos += 8 + size + (size & 1);
        }

        if (samples is null || format == 0)
        {
            throw new InvalidDataException("fmt or data chunk missing");
        }

        return new WavClip(format, channels, rate, bits, samples);
    }
}
