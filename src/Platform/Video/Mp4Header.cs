/*
 * Works out a video's length by walking the box structure of an MP4 stream. The path overload
 * opens the file and hands it to the stream overload, which calls FindBox twice: over the whole
 * stream for moov, then within the returned range for mvhd. The first fields of mvhd give the
 * seconds. The stream must be seekable, since its length is read and its position moved.
 */
using System.Buffers.Binary;
using Threefold.Engine;

namespace Threefold.Platform;

/// <summary>
/// Reads a video's length from the movie header ("mvhd" inside "moov") of an MP4 file without
/// decoding anything: the box's duration divided by its time scale.
/// </summary>
public static class Mp4Header
{
    public static bool TryReadDuration(string path, out double seconds)
    {
        // Stays 0 whenever the result is false; VideoPlayer.Prepare ignores the result and relies
        // on that 0.
        seconds = 0;
        try
        {
            using var stream = File.OpenRead(path);
            return TryReadDuration(stream, out seconds);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public static bool TryReadDuration(Stream stream, out double seconds)
    {
        seconds = 0;
        var moov = FindBox(stream, 0, stream.Length, "moov");
        if (moov is not { } movie)
        {
            return false;
        }
        var mvhd = FindBox(stream, movie.Start, movie.End, "mvhd");
        if (mvhd is not { } header)
        {
            return false;
        }
        stream.Position = header.Start;
        Span<byte> data = stackalloc byte[32];
        var read = stream.ReadAtLeast(data, 32, throwOnEndOfStream: false);
        // 20 bytes reach the end of a version 0 duration (16 + 4); version 1 needs all 32.
        if (read < 20)
        {
            return false;
        }
        uint timescale;
        ulong duration;
        if (data[0] == 1)
        {
            // Version 1: 64-bit creation and modification times and duration.
            if (read < 32)
            {
                return false;
            }
            timescale = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4));
            duration = BinaryPrimitives.ReadUInt64BigEndian(data.Slice(24, 8));
        }
        else
        {
            // Other versions are read with 32-bit times: 4 bytes of version and flags plus two
            // times put the time scale at 12.
            timescale = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(12, 4));
            duration = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4));
        }
        // All bits set marks an unknown duration, and a zero time scale could not be divided by.
        if (timescale == 0 || duration == 0 || duration == ulong.MaxValue || duration == uint.MaxValue)
        {
            return false;
        }
        // A duration of 4500 at a time scale of 600 gives 7.5 seconds.
        seconds = (double)duration / timescale;
        return true;
    }

    /// <summary>The content range of the first box of <paramref name="type"/> between the offsets.</summary>
    private static (long Start, long End)? FindBox(Stream stream, long from, long to, string type)
    {
        Span<byte> head = stackalloc byte[16];
        var position = from;
        while (position + 8 <= to)
        {
            stream.Position = position;
            if (stream.ReadAtLeast(head[..8], 8, throwOnEndOfStream: false) < 8)
            {
                return null;
            }
            long size = BinaryPrimitives.ReadUInt32BigEndian(head[..4]);
            var headerLength = 8L;
            if (size == 1)
            {
                if (stream.ReadAtLeast(head.Slice(8, 8), 8, throwOnEndOfStream: false) < 8)
                {
                    return null;
                }
                // A value above long.MaxValue turns negative here and is rejected by the header
                // length check below.
                size = (long)BinaryPrimitives.ReadUInt64BigEndian(head.Slice(8, 8));
                headerLength = 16;
            }
            else if (size == 0)
            {
                size = to - position;
            }
            // Compared as a remainder: a size near 2^63 would overflow the sum and pass.
            if (size < headerLength || size > to - position)
            {
                return null;
            }
            var name = System.Text.Encoding.ASCII.GetString(head.Slice(4, 4));
            if (name == type)
            {
                return (position + headerLength, position + size);
            }
            // The size includes the header, so this lands on the next sibling; being at least 8,
            // it also guarantees the loop ends.
            position += size;
        }
        return null;
    }
}
