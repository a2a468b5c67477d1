using System.Diagnostics;
using Threefold.Engine;
using Threefold.Platform;

namespace Framework.Tests.Services;

/// <summary>A test that needs the ffmpeg program; skipped with the reason where it is not on the PATH.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (VideoPlayer.FfmpegProgram is null)
        {
            Skip = "no ffmpeg program on the PATH";
        }
    }

    /// <summary>Makes a short test-pattern MP4 with ffmpeg.</summary>
    public static void MakeClip(string path, double seconds, int width, int height)
    {
        var start = new ProcessStartInfo(VideoPlayer.FfmpegProgram!) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in new[] { "-v", "error", "-nostdin", "-y", "-f", "lavfi", "-i", $"testsrc=size={width}x{height}:rate=15",
                     "-t", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "-c:v", "mpeg4", "-pix_fmt", "yuv420p", path })
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, errors);
    }
}
