/*
 * Builds a whole WAV file in memory from float samples: a 44-byte header, then two bytes per
 * sample, so an empty array yields just the header.
 */
using System.Buffers.Binary;

namespace Threefold.AssetGen;

/// <summary>16-bit PCM mono WAV with the plain RIFF/fmt/data layout and nothing else.</summary>
internal static class WavEncoder
{
    public const int SampleRate = 44100;

    public static byte[] Encode(float[] samples)
    {
        var dataBytes = samples.Length * 2;
        var wav = new byte[44 + dataBytes];
        var s = wav.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        // Bytes per second: 44100 frames of 2 bytes give 88200; this and the block size below must
        // follow any change of channels or bit depth.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            var v = Math.Clamp(samples[i], -1f, 1f);
            // The clamp keeps the cast from overflowing; −1 maps to −32767 and 0.5 (16383.5) to
            // 16384.
            var q = (short)Math.Round(v * 32767f, MidpointRounding.AwayFromZero);
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], q);
        }

        return wav;
    }
}
