/*
 * Checks how sound clips get their format and length from WAV headers, and which headers are
 * refused. WriteWav produces complete files in a temporary folder that each test instance creates
 * and deletes, while Header builds a bare 44-byte image in memory for values no honest writer
 * would produce. Files go through AudioClip.FromFile and the in-memory image straight to
 * WavFormat.Read; bad input must give InvalidDataException in both.
 */
using System.Buffers.Binary;
using System.Text;
using Threefold.Engine;

namespace Engine.Tests.Audio;

public sealed class WavFormatTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("threefold-wav-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>A WAV file of silence with an optional extra chunk of odd length before the data.</summary>
    private string WriteWav(int channels, int frequency, int bits, int frames, bool extraChunk)
    {
        // Bytes in one frame across all channels: 2 channels of 16 bits give 4, so 88200 frames
        // need 352800 bytes of data.
        var blockAlign = channels * bits / 8;
        var data = new byte[frames * blockAlign];
        using var body = new MemoryStream();
        void Chunk(string tag, byte[] bytes)
        {
            body.Write(Encoding.ASCII.GetBytes(tag));
            var size = new byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(size, bytes.Length);
            body.Write(size);
            body.Write(bytes);
            // RIFF chunks start on even offsets. An odd body is followed by a pad byte that its
            // size field does not count.
            if (bytes.Length % 2 == 1)
            {
                body.WriteByte(0);
            }
        }
        // The 16-byte PCM layout: format tag 1, channels, sample rate, bytes per second, block
        // align and bits per sample, all little-endian.
        var fmt = new byte[16];
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(0), 1);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(2), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), frequency);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(8), frequency * blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(12), (short)blockAlign);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(14), (short)bits);
        Chunk("fmt ", fmt);
        if (extraChunk)
        {
            // Seven bytes, so a pad byte follows; a reader that skips only the stated size would
            // look for the data chunk one byte early.
            Chunk("LIST", Encoding.ASCII.GetBytes("INFOabc"));
        }
        Chunk("data", data);
        var path = Path.Combine(folder, $"clip{channels}-{frequency}-{bits}-{extraChunk}.wav");
        using var file = File.Create(path);
        file.Write(Encoding.ASCII.GetBytes("RIFF"));
        var riffSize = new byte[4];
        // The RIFF size covers everything after itself, so the four bytes of the WAVE tag are
        // added to the chunks.
        BinaryPrimitives.WriteInt32LittleEndian(riffSize, (int)body.Length + 4);
        file.Write(riffSize);
        file.Write(Encoding.ASCII.GetBytes("WAVE"));
        // Writing left the position at the end; without the rewind CopyTo would copy nothing.
        body.Position = 0;
        body.CopyTo(file);
        return path;
    }

    /// <summary>
    /// Seconds are frames divided by frequency, whatever the channels or bits: 11025 / 22050 = 0.5,
    /// 88200 / 44100 = 2 and 2000 / 8000 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(1, 22050, 16, 11025, false, 0.5f)]
    [InlineData(2, 44100, 16, 88200, true, 2f)]
    [InlineData(1, 8000, 8, 2000, true, 0.25f)]
    public void header_gives_format_and_length(int channels, int frequency, int bits, int frames, bool extraChunk, float seconds)
    {
        var clip = AudioClip.FromFile("beep", WriteWav(channels, frequency, bits, frames, extraChunk));

        Assert.Equal(("beep", channels, frequency, (long)frames), (clip.Name, clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(seconds, clip.Length, 4);
    }

    /// <summary>
    /// The rows are a RIFF file of another kind, a WAVE file with no chunks at all, and text
    /// without a RIFF tag.
    /// </summary>
    [Theory]
    [InlineData("RIFF\0\0\0\0AVI LIST")]
    [InlineData("RIFF\x04\0\0\0WAVE")]
    [InlineData("not a sound")]
    public void other_files_are_refused(string content)
    {
        var path = Path.Combine(folder, "bad.wav");
        // Latin1 writes one byte per character and no byte order mark, so the escapes reach the
        // file exactly.
        File.WriteAllText(path, content, Encoding.Latin1);

        Assert.Throws<InvalidDataException>(() => AudioClip.FromFile("bad", path));
    }

    private static byte[] Header(uint firstChunkSize, uint rate)
    {
        // The RIFF header takes 12 bytes, the format chunk 8 + 16, and the data chunk header 8
        // with its size left at zero.
        var bytes = new byte[12 + 8 + 16 + 8];
        Encoding.ASCII.GetBytes("RIFF\0\0\0\0WAVE").CopyTo(bytes, 0);
        Encoding.ASCII.GetBytes("fmt ").CopyTo(bytes, 12);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(16), firstChunkSize);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(24), rate);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(bytes, 36);
        return bytes;
    }

    /// <summary>
    /// The first row claims a format chunk far larger than the stream. The others have rates above
    /// int.MaxValue, which would turn negative in a plain cast to int.
    /// </summary>
    [Theory]
    [InlineData(uint.MaxValue - 1, 22050u)]
    [InlineData(16u, 0x8000_0000u)]
    [InlineData(16u, uint.MaxValue)]
    public void a_header_that_lies_about_a_chunk_or_its_rate_is_refused(uint formatChunkSize, uint rate)
    {
        using var stream = new MemoryStream(Header(formatChunkSize, rate), writable: false);

        Assert.Throws<InvalidDataException>(() => WavFormat.Read(stream));
    }

    [Fact]
    public void resources_know_how_to_load_clips_without_any_host()
    {
        // A missing clip is null; without a registered loader this would throw instead.
        Assert.Null(Resources.Load<AudioClip>("Audio/no such clip"));
    }
}
