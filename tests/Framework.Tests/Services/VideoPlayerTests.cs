using Threefold.Engine;
using Threefold.Platform;

namespace Framework.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class VideoPlayerTests : IDisposable
{
    private readonly ServiceScene world = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the program found on
    /// the machine before the static is set to null. The ffmpeg test needs it back.
    /// </summary>
    private readonly string? ffmpeg = VideoPlayer.FfmpegProgram;

    public VideoPlayerTests()
    {
        VideoPlayer.FfmpegProgram = null;
    }

    public void Dispose()
    {
        world.Dispose();
    }

    /// <summary>
    /// Version 1 of the movie header stores times in 64 bits and version 0 in 32, so the two put
    /// the duration at different offsets.
    /// </summary>
    [Theory]
    [InlineData(2.5, 0)]
    [InlineData(12.25, 1)]
    public void the_length_comes_from_the_movie_header(double seconds, int version)
    {
        using var stream = new MemoryStream(MediaFiles.Mp4(seconds, version));

        Assert.True(Mp4Header.TryReadDuration(stream, out var read));
        Assert.Equal(seconds, read, 3);
    }

    /// <summary>
    /// Each row pairs a label, used as the failure message, with the file's bytes. The six-byte row
    /// claims a box of 99 bytes. The size ulong.MaxValue - 7 is 2^64 - 8, which would turn into -8
    /// as a signed number and move a reader backwards. Two rows put a valid movie behind the bad
    /// box, and it must still not be read.
    /// </summary>
    public static TheoryData<string, byte[]> FilesWithoutALength => new()
    {
        { "no movie box", MediaFiles.Box("ftyp", new byte[8]).Concat(MediaFiles.Box("mdat", new byte[40])).ToArray() },
        { "a box longer than the file", new byte[] { 0, 0, 0, 99, 1, 2 } },
        { "a 64-bit box size near 2^63", MediaFiles.Mp4WithHugeBox() },
        { "a 64-bit box size near 2^64", MediaFiles.LargeBoxHeader("moov", ulong.MaxValue - 7).Concat(MediaFiles.Mp4(1.0)).ToArray() },
        { "a movie box that claims the rest of the file and more", MediaFiles.LargeBoxHeader("moov", 1L << 40).Concat(MediaFiles.Mp4(1.0)).ToArray() },
    };

    [Theory]
    [MemberData(nameof(FilesWithoutALength))]
    public void a_file_without_a_readable_movie_header_has_no_length(string fault, byte[] content)
    {
        using var stream = new MemoryStream(content);

        Assert.False(Mp4Header.TryReadDuration(stream, out _), fault);
    }

    [Fact]
    public void without_a_decoder_the_still_image_plays_for_the_videos_length()
    {
        var file = Path.Combine(world.DataDirectory, "clip.mp4");
        File.WriteAllBytes(file, MediaFiles.Mp4(2.0));
        var still = new Texture2D("still", "still.png", 64, 32);
        var target = new RenderTexture(64, 32, 16);
        // The callback sets the player up while it is being added, before Prepare looks at the
        // address.
        var player = world.Scene.CreateObject("Video").AddComponent<VideoPlayer>(p =>
        {
            p.Url = file;
            p.StillImage = still;
            p.TargetTexture = target;
        });
        var ends = 0;
        player.LoopPointReached += _ => ends++;

        player.Prepare();
        // No step is needed here: without a decoder Prepare finishes before it returns.
        Assert.True(player.IsPrepared);
        Assert.Equal(VideoPlaybackMode.StillImage, player.Mode);
        Assert.Contains(EngineLog.Entries, e => e.Message.StartsWith("Video player: no ffmpeg on PATH", StringComparison.Ordinal));

        player.Play();
        Assert.Same(still, target.Texture);
        // The clip lasts 2 seconds, so 1.5 leaves it playing and one more second takes it past the
        // end. Both margins are half a second, far more than a frame.
        world.Host.Run(1.5f);
        Assert.True(player.IsPlaying);
        Assert.Equal(0, ends);
        world.Host.Run(1f);
        Assert.False(player.IsPlaying);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void a_looping_video_reports_every_pass()
    {
        var file = Path.Combine(world.DataDirectory, "loop.mp4");
        File.WriteAllBytes(file, MediaFiles.Mp4(1.0));
        var player = world.Scene.CreateObject("Video").AddComponent<VideoPlayer>(p => p.Url = file);
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        player.IsLooping = true;

        player.Play();
        // A one-second clip ends its passes at 1, 2 and 3 seconds; the extra half second keeps the
        // count away from a boundary. Play was called without Prepare, so it prepares by itself.
        world.Host.Run(3.5f);

        Assert.Equal(3, ends);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void a_missing_file_reports_an_error_and_never_prepares()
    {
        var player = world.Scene.CreateObject("Video").AddComponent<VideoPlayer>(p => p.Url = Path.Combine(world.DataDirectory, "none.mp4"));
        string? error = null;
        // The handler must be attached before Prepare, because the error is raised during that
        // call and not on a later step.
        player.ErrorReceived += (_, message) => error = message;

        player.Prepare();

        Assert.False(player.IsPrepared);
        Assert.NotNull(error);
    }

    [FfmpegFact]
    public void with_ffmpeg_the_frames_are_decoded_and_shown_in_time()
    {
        VideoPlayer.FfmpegProgram = ffmpeg;
        var file = Path.Combine(world.DataDirectory, "pattern.mp4");
        FfmpegFactAttribute.MakeClip(file, 1.0, 64, 48);
        Assert.True(Mp4Header.TryReadDuration(file, out var seconds));
        var target = new RenderTexture(32, 24, 16);
        var player = world.Scene.CreateObject("Video").AddComponent<VideoPlayer>(p =>
        {
            p.Url = file;
            p.TargetTexture = target;
        });
        var ends = 0;
        player.LoopPointReached += _ => ends++;
        var shown = new HashSet<Texture2D>();
        // A set of textures counts distinct frames, so showing one frame repeatedly would not pass
        // the check below.
        target.Changed += t => shown.Add(t!);

        player.Play();
        // Decoding takes real time, so Play does not start playback at once; the host is stepped
        // until it does.
        Assert.True(world.Host.StepUntil(() => player.IsPlaying, 30));
        Assert.Equal(VideoPlaybackMode.DecodedFrames, player.Mode);
        Assert.Equal(seconds, player.Length, 3);
        Assert.Contains(EngineLog.Entries, e => e.Message.StartsWith("Video player: decoding frames", StringComparison.Ordinal));
        world.Host.Run(1.2f);

        Assert.Equal(1, ends);
        Assert.True(shown.Count > 1);
        var frame = shown.First();
        // The frames have the target's size, 32 by 24, not the clip's 64 by 48.
        Assert.Equal((32, 24), PngInfo.ReadSize(frame.FilePath));
        Assert.StartsWith(TemporaryFiles.RunDirectory + Path.DirectorySeparatorChar, frame.FilePath);
        world.Scene.Destroy(player.Owner);
        world.Host.Step();
        // The frame files go once the player is destroyed. Deletion may finish after the step
        // returns, hence the polling.
        Assert.True(SpinWait.SpinUntil(() => !File.Exists(frame.FilePath), TimeSpan.FromSeconds(5)));
    }

    private VideoPlayer DecodeWith(StandInDecoder decoder, RenderTexture? target)
    {
        VideoPlayer.FfmpegProgram = decoder.Program;
        var file = Path.Combine(world.DataDirectory, "promo -i evil.mp4");
        File.WriteAllBytes(file, MediaFiles.Mp4(2.0));
        var player = world.Scene.CreateObject("Video").AddComponent<VideoPlayer>(p =>
        {
            p.Url = file;
            p.TargetTexture = target;
        });
        player.Prepare();
        Assert.True(world.Host.StepUntil(() => player.Error is not null || player.IsPrepared, 20));
        return player;
    }

    [ShellFact]
    public void the_decoder_is_told_the_format_kept_to_local_files_and_bounded()
    {
        var decoder = StandInDecoder.Make(world.DataDirectory, StandInDecoder.Behaviour.Fail);

        // The longer side is cut to 1920 and the other follows in proportion: 1920 / 100000 =
        // 0.0192, and 50000 * 0.0192 = 960.
        var player = DecodeWith(decoder, new RenderTexture(100_000, 50_000, 16));

        Assert.NotNull(player.Error);
        var arguments = decoder.Arguments;
        var input = Array.IndexOf(arguments, "-i");
        Assert.True(input > 0);
        // The prefix and the full path keep ffmpeg from taking the name for an option or another
        // protocol.
        Assert.Equal("file:" + Path.GetFullPath(player.Url), arguments[input + 1]);
        Assert.Equal("mp4", arguments[Array.IndexOf(arguments, "-f") + 1]);
        // ffmpeg applies options to the next file named, so the format and the protocol list count
        // for the input only if they stand before "-i".
        Assert.True(Array.IndexOf(arguments, "-f") < input);
        Assert.Equal("file", arguments[Array.IndexOf(arguments, "-protocol_whitelist") + 1]);
        Assert.True(Array.IndexOf(arguments, "-protocol_whitelist") < input);
        Assert.Contains("scale=1920:960", arguments[Array.IndexOf(arguments, "-vf") + 1]);
        var frames = int.Parse(arguments[Array.IndexOf(arguments, "-frames:v") + 1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(frames, 1, VideoPlayer.MaxDecodedSeconds * VideoPlayer.DecodedFramesPerSecond);
    }

    [ShellFact]
    public void a_decoder_without_a_target_size_is_still_bounded()
    {
        var decoder = StandInDecoder.Make(world.DataDirectory, StandInDecoder.Behaviour.Fail);

        DecodeWith(decoder, null);

        // With no target there is no size to compute beforehand, so the filter itself limits the
        // source's width and height, iw and ih, to 1920 each.
        var filter = decoder.Arguments[Array.IndexOf(decoder.Arguments, "-vf") + 1];
        Assert.Contains("min(iw,1920)", filter);
        Assert.Contains("min(ih,1920)", filter);
    }

    [ShellFact]
    public void a_decoder_that_hangs_or_floods_the_disk_is_stopped()
    {
        // Both limits are static and must be set before the decoder starts. One second stops the
        // hanging program, and 8 MiB, 8388608 bytes, the flooding one.
        VideoPlayer.DecodeTimeLimit = 1f;
        VideoPlayer.MaxDecodedBytes = 8L * 1024 * 1024;
        foreach (var behaviour in new[] { StandInDecoder.Behaviour.Hang, StandInDecoder.Behaviour.Flood })
        {
            var folder = Directory.CreateDirectory(Path.Combine(world.DataDirectory, behaviour.ToString())).FullName;
            var decoder = StandInDecoder.Make(folder, behaviour);

            var player = DecodeWith(decoder, new RenderTexture(64, 32, 16));

            Assert.False(player.IsPrepared, behaviour.ToString());
            Assert.Contains("ffmpeg could not decode", player.Error);
            // An error on the player is not enough: the process itself must be gone, or it would
            // go on using time and disk.
            Assert.True(SpinWait.SpinUntil(() => !decoder.IsRunning(), TimeSpan.FromSeconds(5)), behaviour + " still runs");
            Assert.Contains(EngineLog.Entries, e => e.Message.StartsWith("ffmpeg stopped: ", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void a_tap_cancels_the_full_screen_movie_and_gives_the_pointer_back()
    {
        var file = Path.Combine(world.DataDirectory, "long.mp4");
        // Thirty seconds is far longer than the test runs, so the movie can only finish through
        // the tap.
        File.WriteAllBytes(file, MediaFiles.Mp4(30.0));
        var router = new CountingRouter();
        // The router has to be in place before the movie starts, since the movie takes the pointer
        // over and hands this same object back.
        world.Scene.PointerRouter = router;

        var movie = FullscreenMovie.Play(world.Scene, file, Color.Black, null, cancelOnInput: true);
        world.Host.Run(1f);
        Assert.False(movie.IsDone);
        Assert.Equal(DrawKind.Rectangle, world.Host.Render().Items[^1].Kind);

        world.Host.Tap(new System.Numerics.Vector2(100, 100));
        Assert.True(movie.IsDone);
        Assert.True(movie.WasCancelled);
        // Zero means that neither the press nor the release of the closing tap reached the scene
        // behind the movie.
        Assert.Equal(0, router.Seen);
        Assert.Same(router, world.Scene.PointerRouter);

        world.Host.Tap(new System.Numerics.Vector2(100, 100));
        // One tap is two pointer events, a press and a release.
        Assert.Equal(2, router.Seen);
    }

    /// <summary>
    /// Counts the events that get through to the scene and reports each as handled.
    /// </summary>
    private sealed class CountingRouter : IPointerRouter
    {
        public int Seen;

        public bool Handle(in PointerEvent pointerEvent)
        {
            Seen++;
            return true;
        }
    }
}
