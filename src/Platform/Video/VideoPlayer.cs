using System.Diagnostics;
using Threefold.Engine;

namespace Threefold.Platform;

/// <summary>
/// Plays a local MP4 file into a <see cref="RenderTexture"/>. Where an ffmpeg program is on the
/// PATH, its frames are decoded to pictures first and shown in time; where none is, the
/// <see cref="StillImage"/> is shown for the video's length read from its MP4 header. Either way
/// the player reports prepared, playing and end-reached as a video player does; the log says
/// which way it plays. Sound is not decoded: the audio routing is kept for a decoder that has it.
/// </summary>
public sealed class VideoPlayer : Component
{
    /// <summary>Frames per second taken from the video when decoding.</summary>
    public const int DecodedFramesPerSecond = 15;

    /// <summary>Seconds of a video that are decoded; a promotion is far shorter.</summary>
    public const int MaxDecodedSeconds = 120;

    /// <summary>The longest side of a decoded frame; the size asked for may come from outside data.</summary>
    public const int MaxFrameSide = 1920;

    private const float DefaultDecodeTimeLimit = 60f;
    private const long DefaultMaxDecodedBytes = 512L * 1024 * 1024;

    static VideoPlayer() => StaticState.Register(() =>
    {
        DecodeTimeLimit = DefaultDecodeTimeLimit;
        MaxDecodedBytes = DefaultMaxDecodedBytes;
        FfmpegProgram = FindOnPath("ffmpeg");
    });

    /// <summary>Seconds the decoder may run before it is stopped.</summary>
    public static float DecodeTimeLimit { get; set; } = DefaultDecodeTimeLimit;

    /// <summary>Bytes of frames the decoder may write before it is stopped.</summary>
    public static long MaxDecodedBytes { get; set; } = DefaultMaxDecodedBytes;

    private readonly List<Texture2D> frames = new();
    private Task<List<string>?>? decoding;
    private string? framesDirectory;
    private bool preparing;
    private bool playWhenPrepared;

    /// <summary>The video: a local file path (or a file:// address).</summary>
    public string Url { get; set; } = "";

    public bool IsLooping { get; set; }

    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Shown in place of the frames where no decoder exists.</summary>
    public Texture2D? StillImage { get; set; }

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Length of the video in seconds, known once prepared.</summary>
    public double Length { get; private set; }

    /// <summary>Playback position in seconds.</summary>
    public double Time { get; private set; }

    public VideoPlaybackMode Mode { get; private set; }

    /// <summary>Why the video cannot play, once that is known; null otherwise.</summary>
    public string? Error { get; private set; }

    public AudioSource? AudioTarget { get; private set; }

    public bool AudioTrackEnabled { get; private set; }

    /// <summary>The ffmpeg program used for decoding; found on the PATH unless set (null: none).</summary>
    public static string? FfmpegProgram { get; set; } = FindOnPath("ffmpeg");

    public event Action<VideoPlayer>? PrepareCompleted;

    public event Action<VideoPlayer>? Started;

    public event Action<VideoPlayer>? LoopPointReached;

    public event Action<VideoPlayer, string>? ErrorReceived;

    public void SetTargetAudioSource(ushort trackIndex, AudioSource source)
    {
        if (trackIndex == 0)
        {
            AudioTarget = source;
        }
    }

    public void EnableAudioTrack(ushort trackIndex, bool enabled)
    {
        if (trackIndex == 0)
        {
            AudioTrackEnabled = enabled;
        }
    }

    public void Prepare()
    {
        if (IsPrepared || preparing)
        {
            return;
        }
        var path = LocalPath(Url);
        if (path is null || !File.Exists(path))
        {
            Fail("Video file not found: " + Url);
            return;
        }
        Mp4Header.TryReadDuration(path, out var seconds);
        Length = seconds;
        if (FfmpegProgram is { } program)
        {
            try
            {
                framesDirectory = TemporaryFiles.NewDirectory("video");
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Fail("No folder for the video's frames: " + exception.Message);
                return;
            }
            preparing = true;
            var size = TargetTexture is { } target ? (target.Width, target.Height) : (0, 0);
            decoding = Task.Run(() => Decode(program, path, framesDirectory, size));
            EngineLog.Info("Video player: decoding frames of " + Path.GetFileName(path) + " with ffmpeg");
            return;
        }
        if (Length <= 0)
        {
            Fail("Video length unreadable from the MP4 header: " + Path.GetFileName(path));
            return;
        }
        Mode = VideoPlaybackMode.StillImage;
        EngineLog.Info($"Video player: no ffmpeg on PATH, showing the still image for {Length:0.##} s of {Path.GetFileName(path)}");
        MarkPrepared();
    }

    public void Play()
    {
        if (!IsPrepared)
        {
            playWhenPrepared = true;
            Prepare();
            return;
        }
        if (IsPlaying)
        {
            return;
        }
        IsPlaying = true;
        ShowFrame();
        Started?.Invoke(this);
    }


    public void Pause()
    {
        IsPlaying = false;
    }

    public void Stop()
    {
        IsPlaying = false;
        playWhenPrepared = false;
        Time = 0;
    }

    protected override void Update()
    {
        if (preparing && decoding is { IsCompleted: true })
        {
            FinishDecoding();
        }
        if (!IsPlaying)
        {
            return;
        }
        Time += Clock.UnscaledDeltaTime;
        if (Time >= Length)
        {
            if (IsLooping)
            {
                Time = Length > 0 ? Time % Length : 0;
            }
            else
            {
                Time = Length;
                IsPlaying = false;
            }
            ShowFrame();
            LoopPointReached?.Invoke(this);
            return;
        }
        ShowFrame();
    }

    protected override void OnDestroy()
    {
        IsPlaying = false;
        if (framesDirectory is not null)
        {
            var directory = framesDirectory;
            framesDirectory = null;
            // Decoding may still be writing: remove the frames once it has stopped.
            (decoding ?? Task.CompletedTask).ContinueWith(_ => TryDeleteDirectory(directory), TaskScheduler.Default);
        }
    }

    private void FinishDecoding()
    {
        preparing = false;
        var files = decoding!.Result;
        decoding = null;
        if (files is null || files.Count == 0)
        {
            Fail("ffmpeg could not decode " + Url);
            return;
        }
        var width = TargetTexture?.Width ?? 0;
        var height = TargetTexture?.Height ?? 0;
        if (width <= 0 || height <= 0)
        {
            (width, height) = PngInfo.ReadSize(files[0]);
        }
        foreach (var file in files)
        {
            frames.Add(new Texture2D("video:" + file, file, width, height));
        }
        // Without a header, or past the decoded part of a longer video, the frames tell the length.
        var decoded = (double)frames.Count / DecodedFramesPerSecond;
        if (Length <= 0 || frames.Count >= MaxDecodedSeconds * DecodedFramesPerSecond)
        {
            Length = Length > 0 ? Math.Min(Length, decoded) : decoded;
        }
        Mode = VideoPlaybackMode.DecodedFrames;
        MarkPrepared();
    }

    private void MarkPrepared()
    {
        IsPrepared = true;
        PrepareCompleted?.Invoke(this);
        if (playWhenPrepared)
        {
            playWhenPrepared = false;
            Play();
        }
    }

    private void ShowFrame()
    {
        if (TargetTexture is null)
        {
            return;
        }
        if (Mode == VideoPlaybackMode.DecodedFrames && frames.Count > 0)
        {
            var index = (int)Math.Clamp(Time * DecodedFramesPerSecond, 0, frames.Count - 1);
            TargetTexture.SetTexture(frames[index]);
        }
        else
        {
            TargetTexture.SetTexture(StillImage);
        }
    }

    private void Fail(string message)
    {
        Mode = VideoPlaybackMode.None;
        Error = message;
        EngineLog.Error(message);
        ErrorReceived?.Invoke(this, message);
    }

    /// <summary>The frames of the video as PNG files, or null when ffmpeg failed or was stopped.</summary>
    private static List<string>? Decode(string program, string input, string directory, (int Width, int Height) size)
    {
        try
        {
            Directory.CreateDirectory(directory);
            var start = new ProcessStartInfo(program)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            // Arguments go to the program one by one, never through a shell.
            foreach (var argument in DecoderArguments(input, directory, size))
            {
                start.ArgumentList.Add(argument);
            }
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            var errors = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            if (WatchDecoder(process, directory) is { } stopped)
            {
                EngineLog.Warning("ffmpeg stopped: " + stopped);
                return null;
            }
            if (process.ExitCode != 0)
            {
                EngineLog.Warning("ffmpeg failed: " + errors.Result.Trim());
                return null;
            }
            return Directory.GetFiles(directory, "frame*.png").OrderBy(f => f, StringComparer.Ordinal).ToList();
        }
        catch (Exception exception) when (exception is IOException or System.ComponentModel.Win32Exception or UnauthorizedAccessException or InvalidOperationException)
        {
            EngineLog.Warning("ffmpeg could not run: " + exception.Message);
            return null;
        }
    }

    /// <summary>
    /// The decoder's arguments. The file is outside data: its format is named rather than guessed,
    /// it may open local files only, and the frames are bounded in size and number.
    /// </summary>
    internal static List<string> DecoderArguments(string input, string directory, (int Width, int Height) size)
    {
        var scale = BoundedFrameSize(size.Width, size.Height) is var (width, height) && width > 0
            ? $"scale={width}:{height}"
            : $"scale=w='min(iw,{MaxFrameSide})':h='min(ih,{MaxFrameSide})':force_original_aspect_ratio=decrease";
        return
        [
            "-v", "error", "-nostdin",
            "-protocol_whitelist", "file",
            "-f", "mp4",
            "-i", "file:" + Path.GetFullPath(input),
            "-an", "-sn", "-dn",
            "-vf", $"fps={DecodedFramesPerSecond},{scale}",
            "-frames:v", (MaxDecodedSeconds * DecodedFramesPerSecond).ToString(System.Globalization.CultureInfo.InvariantCulture),
            Path.Combine(directory, "frame%05d.png"),
        ];
    }

    /// <summary>The size scaled down, if need be, so that neither side passes <see cref="MaxFrameSide"/>; (0, 0) when none was asked.</summary>
    internal static (int Width, int Height) BoundedFrameSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return (0, 0);
        }
        var longest = Math.Max(width, height);
        if (longest <= MaxFrameSide)
        {
            return (width, height);
        }
        var factor = (double)MaxFrameSide / longest;
        return (Math.Max(1, (int)Math.Round(width * factor)), Math.Max(1, (int)Math.Round(height * factor)));
    }

    /// <summary>Waits for the decoder; stops it when it runs too long or writes too much, and says why.</summary>
    private static string? WatchDecoder(Process process, string directory)
    {
        var clock = Stopwatch.StartNew();
        while (!process.WaitForExit(100))
        {
            string? reason = null;
            if (clock.Elapsed.TotalSeconds > DecodeTimeLimit)
            {
                reason = $"still running after {DecodeTimeLimit:0.##} s";
            }
            else if (BytesIn(directory) > MaxDecodedBytes)
            {
                reason = $"frames over {MaxDecodedBytes} bytes";
            }
            if (reason is not null)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                return reason;
            }
        }
        process.WaitForExit();
        return null;
    }

    private static long BytesIn(string directory)
    {
        long total = 0;
        foreach (var file in new DirectoryInfo(directory).EnumerateFiles())
        {
            try
            {
                total += file.Length;
            }
            catch (FileNotFoundException)
            {
            }
        }
        return total;
    }

    private static string? LocalPath(string address)
    {
        if (string.IsNullOrEmpty(address))
        {
            return null;
        }
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && !uri.IsFile)
        {
            return null;
        }
        return uri is { IsFile: true } ? uri.LocalPath : address;
    }

    private static string? FindOnPath(string program)
    {
        var names = OperatingSystem.IsWindows() ? new[] { program + ".exe" } : new[] { program };
        foreach (var directory in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (string.IsNullOrEmpty(directory))
            {
                continue;
            }
            foreach (var name in names)
            {
                var candidate = Path.Combine(directory, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }
        return null;
    }

    private static void TryDeleteDirectory(string directory)
    {
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }
    }
}
