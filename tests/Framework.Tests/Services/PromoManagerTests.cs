/*
 * Drives PromoManager through its whole path: a JSON record comes in, its video and picture are
 * fetched, and the result is played full screen or inside a RawImage. Most tests build a record
 * with Record, pass it to OnReceivePromoData and step the headless host until IsDownloading turns
 * false, because downloads advance with the scene's frames. Only then do they look at the files,
 * the paths kept in Data, or a player. Failure cases swap in an error response, a StallingServer,
 * or a file spoiled on disk after the download has finished.
 */
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.Promo;
using Threefold.Platform;

namespace Framework.Tests.Services;

/// <summary>
/// These tests write static state, such as the PromoManager events, the reachability override and
/// the engine log, so they belong to the collection that runs without parallel tests.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class PromoManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so static state is reset and the data
    /// directory is set before PromoManager is created.
    /// </summary>
    private readonly ServiceScene world = new();
    private readonly LocalHttpServer server = new();
    private readonly PromoManager promo;

    /// <summary>
    /// xUnit constructs the class anew for every test case, so each starts with an unused folder,
    /// fresh request counts and both files on offer.
    /// </summary>
    public PromoManagerTests()
    {
        // With no decoder program set, the playback tests expect the downloaded picture on screen
        // in place of video frames.
        VideoPlayer.FfmpegProgram = null;
        // Half a second keeps the pause after a failed download short enough for tests that have
        // to step through it.
        promo = world.Scene.CreateObject("Promo").AddComponent<PromoManager>(p => p.ErrorWaitTime = 0.5f);
        // Record asks for this path with ?v=2 added, so the server has to match and count requests
        // by path without the query.
        server.Serve("/media/spring_sale.mp4", 200, MediaFiles.Mp4(1.5));
        server.Serve("/media/spring_sale.png", 200, MediaFiles.PngHeader(320, 180));
    }

    public void Dispose()
    {
        server.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// A value starting with a slash is turned into an address on the local server; anything else
    /// goes into the record as it is. That lets a test pass a full StallingServer address, or a
    /// bare name such as spring_sale.png that has no slash at all.
    /// </summary>
    private string Record(string video = "/media/spring_sale.mp4?v=2", string image = "/media/spring_sale.png", string width = "320") =>
        JsonUtility.ToJson(new PromoData
        {
            actionType = "store",
            actionValue = "threefold-puzzles",
            width = width,
            height = "180",
            videoUrl = video.StartsWith('/') ? server.Url(video) : video,
            imageUrl = image.StartsWith('/') ? server.Url(image) : image,
            promoUrl = "https://example.invalid/app",
        });

    /// <summary>
    /// The file name depends on the base name alone: /media/spring_sale.mp4?v=2 gives spring_sale,
    /// which is hashed and given the video extension. Neither the host nor the query changes it.
    /// </summary>
    private static string VideoFile => PromoFiles.FileName(PromoManager.DownloadDirectory, "spring_sale", PromoManager.VideoFileExtension);

    private static string ImageFile => PromoFiles.FileName(PromoManager.DownloadDirectory, "spring_sale", PromoManager.ImageFileExtension);

    /// <summary>
    /// Exact values matter because downloaded files are named by this hash; if it changed, files
    /// already on disk would no longer match their record and would be removed as stale. The result
    /// is a signed int, so a file name may start with a minus sign, as for promo_video.
    /// </summary>
    [Theory]
    [InlineData("", 371857150)]
    [InlineData("a", 372029373)]
    [InlineData("promo_video", -500267627)]
    [InlineData("banner-2024", 1207950685)]
    public void the_name_hash_is_the_interleaved_33_hash(string name, int expected)
    {
        Assert.Equal(expected, PromoFiles.Hash(name));
    }

    /// <summary>
    /// The name is the text after the last slash, cut at the first dot: clip.final.mp4 gives clip.
    /// An address without a slash gives null, which callers must treat as having no file to fetch.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/v/spring_sale.mp4?x=1", "spring_sale")]
    [InlineData("https://cdn.example/v/clip.final.mp4", "clip")]
    [InlineData("https://cdn.example/v/clip", "clip")]
    [InlineData("clip.mp4", null)]
    [InlineData("", null)]
    public void base_names_come_from_the_last_segment(string address, string? expected)
    {
        Assert.Equal(expected, PromoFiles.BaseName(address));
    }

    [Fact]
    public void a_record_downloads_both_files_and_becomes_ready()
    {
        var downloaded = 0;
        PromoManager.EventOnDataDownloaded = () => downloaded++;

        Assert.True(promo.OnReceivePromoData(Record()));
        // The flag is up before the first frame is stepped; otherwise the StepUntil below would
        // return at once and prove nothing.
        Assert.True(promo.IsDownloading);
        Assert.True(world.Host.StepUntil(() => !promo.IsDownloading));

        Assert.True(promo.IsDataReady());
        Assert.Equal(VideoFile, promo.Data!.VideoFileDownloaded);
        Assert.True(File.Exists(VideoFile));
        Assert.True(File.Exists(ImageFile));
        Assert.False(File.Exists(PromoManager.DownloadDirectory + PromoManager.PromoTempFile));
        // The event counts records, not files: two files arrived but it fired once.
        Assert.Equal(1, downloaded);
        var picture = promo.Data.GetImageTexture(true);
        Assert.Equal((320, 180), (picture!.Width, picture.Height));
    }

    /// <summary>
    /// A record could point at the disk in two ways, through its address fields or through the two
    /// downloaded-path fields. The first case has downloads that work, the second has addresses
    /// that yield no file, and in neither may the planted paths be taken over.
    /// </summary>
    [Theory]
    [InlineData("/media/spring_sale.mp4", "/media/spring_sale.png")]
    [InlineData("spring_sale.mp4", "spring_sale.png")]
    public void local_paths_named_by_a_record_are_never_read(string video, string image)
    {
        var elsewhere = Path.Combine(Path.GetTempPath(), "threefold-elsewhere-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(elsewhere);
        try
        {
            var secretPicture = Path.Combine(elsewhere, "secret.png");
            var secretVideo = Path.Combine(elsewhere, "secret.mp4");
            File.WriteAllBytes(secretPicture, MediaFiles.PngHeader(8, 8));
            File.WriteAllBytes(secretVideo, MediaFiles.Mp4(1.0));
            // The closing brace is cut off and two more members are appended by hand, with
            // JsonSerializer quoting the paths so that backslashes stay valid JSON.
            var json = Record(video, image).TrimEnd('}')
                + ",\"VideoFileDownloaded\":" + System.Text.Json.JsonSerializer.Serialize(secretVideo)
                + ",\"ImageFileDownloaded\":" + System.Text.Json.JsonSerializer.Serialize(secretPicture) + "}";

            Assert.True(promo.OnReceivePromoData(json));
            // Nothing has been stepped yet, so a ready state or a picture at this point could only
            // come from the planted files, which do exist and are readable.
            Assert.False(promo.IsDataReady());
            Assert.Null(promo.Data!.GetImageTexture(false));
            Assert.True(world.Host.StepUntil(() => !promo.IsDownloading));

            foreach (var path in new[] { promo.Data.VideoFileDownloaded, promo.Data.ImageFileDownloaded })
            {
                Assert.True(path == "" || path.StartsWith(PromoManager.DownloadDirectory, StringComparison.Ordinal), path);
            }
            promo.PlayVideoFullscreen(null, 0f);
            world.Host.Step(3);
            // When no movie was created the chain gives null, which also passes; the check only
            // rules out the planted video.
            Assert.NotEqual(secretVideo, world.Scene.FindObjectOfType<FullscreenMovie>()?.Player?.Url);
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    [Fact]
    public void a_record_equal_but_for_its_size_is_ignored()
    {
        var changes = 0;
        PromoManager.EventOnDataChanged = () => changes++;
        Assert.True(promo.OnReceivePromoData(Record()));
        var first = promo.Data;

        // Only the width differs, 640 against 320, and that does not make a new record: the call
        // returns false, Data keeps the same object and the change event stays at one.
        Assert.False(promo.OnReceivePromoData(Record(width: "640")));
        Assert.False(promo.OnReceivePromoData(Record()));

        Assert.Same(first, promo.Data);
        Assert.Equal(1, changes);
        // A different picture address does count as a change. The event is raised inside the call,
        // so no stepping is needed before counting.
        Assert.True(promo.OnReceivePromoData(Record(image: "/media/other.png")));
        Assert.Equal(2, changes);
    }

    [Fact]
    public void stale_downloads_are_deleted_and_current_files_are_kept_without_a_new_transfer()
    {
        // The cleanup must remove a hashed name that the record does not use and also notes.api,
        // whose name is no number, while leaving keep.txt with its foreign extension alone.
        var stale = PromoManager.DownloadDirectory + PromoFiles.Hash("last_year") + ".mp4";
        var notANumber = PromoManager.DownloadDirectory + "notes.api";
        var other = PromoManager.DownloadDirectory + "keep.txt";
        File.WriteAllBytes(stale, [1]);
        File.WriteAllBytes(notANumber, [1]);
        File.WriteAllBytes(other, [1]);
        // The video already sits under the name the record maps to, so it must survive the cleanup
        // and cost no request; only the picture is fetched.
        File.WriteAllBytes(VideoFile, MediaFiles.Mp4(1.5));

        promo.OnReceivePromoData(Record());
        Assert.True(world.Host.StepUntil(() => !promo.IsDownloading));

        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(notANumber));
        Assert.True(File.Exists(other));
        Assert.True(File.Exists(VideoFile));
        Assert.Equal(0, server.RequestCount("/media/spring_sale.mp4"));
        Assert.Equal(1, server.RequestCount("/media/spring_sale.png"));
    }

    [Fact]
    public void an_image_address_without_a_slash_yields_no_entry()
    {
        // Without a slash there is no base name, so the picture is never requested and its path is
        // not filled in. The video still arrives, but one file is not enough for IsDataReady.
        promo.OnReceivePromoData(Record(image: "spring_sale.png"));
        Assert.True(world.Host.StepUntil(() => !promo.IsDownloading));

        Assert.Equal(VideoFile, promo.Data!.VideoFileDownloaded);
        Assert.Equal("", promo.Data.ImageFileDownloaded);
        Assert.False(promo.IsDataReady());
        Assert.Equal(new[] { "/media/spring_sale.mp4" }, server.Requests);
    }

    [Fact]
    public void downloads_wait_for_a_local_network_even_for_files_already_there()
    {
        File.WriteAllBytes(VideoFile, MediaFiles.Mp4(1.5));
        File.WriteAllBytes(ImageFile, MediaFiles.PngHeader(320, 180));
        // On a carrier network the manager keeps waiting, although both files are present and
        // nothing needs to be transferred.
        PlatformServices.InternetReachabilityOverride = InternetReachability.ReachableViaCarrierDataNetwork;

        promo.OnReceivePromoData(Record());
        world.Host.Run(5f);

        Assert.True(promo.IsDownloading);
        Assert.False(promo.IsDataReady());

        // The waiting download notices the change by itself; the record is not sent again.
        PlatformServices.InternetReachabilityOverride = InternetReachability.ReachableViaLocalAreaNetwork;
        Assert.True(world.Host.StepUntil(() => !promo.IsDownloading));
        Assert.True(promo.IsDataReady());
        Assert.Empty(server.Requests);
    }

    [Fact]
    public void a_failed_file_is_skipped_after_a_pause_and_its_path_is_still_set()
    {
        // Serving the same path again replaces the good video set up in the constructor.
        server.Serve("/media/spring_sale.mp4", 500, "broken");

        promo.OnReceivePromoData(Record());
        Assert.True(world.Host.StepUntil(() => !promo.IsDownloading));

        Assert.False(File.Exists(VideoFile));
        Assert.True(File.Exists(ImageFile));
        // The path is set even though the download failed, so a filled path does not prove that
        // the file exists. The single request below shows that the failed file is not tried again.
        Assert.Equal(VideoFile, promo.Data!.VideoFileDownloaded);
        Assert.Equal(1, server.RequestCount("/media/spring_sale.mp4"));
    }

    [Theory]
    [InlineData(StallingServer.Behaviour.SilentMidBody)]
    [InlineData(StallingServer.Behaviour.EndlessBody)]
    public void a_stalled_or_oversized_video_is_given_up_and_the_picture_still_comes(StallingServer.Behaviour behaviour)
    {
        using var hostile = new StallingServer(behaviour);
        // Each limit answers one behaviour. The silent server announces 100000 bytes, under the
        // size limit, so only the time limit can end it. The endless one sends chunks of 65536
        // bytes: three make 196608, and the fourth passes 200000.
        promo.DownloadTimeLimit = 0.5f;
        promo.MaxDownloadBytes = 200_000;

        promo.OnReceivePromoData(Record(video: hostile.Url("/media/spring_sale.mp4")));
        Assert.True(world.Host.StepUntil(() => !promo.IsDownloading));

        Assert.False(File.Exists(VideoFile));
        Assert.True(File.Exists(ImageFile));
        // Apart from logs the picture must be the only file left, so a partly written video may
        // not stay behind under any name.
        Assert.Equal(new[] { ImageFile }, Directory.GetFiles(world.DataDirectory).Where(f => !f.EndsWith(".log", StringComparison.Ordinal)));
    }

    [Fact]
    public void a_new_record_cancels_a_stalled_transfer()
    {
        using var stalling = new StallingServer(StallingServer.Behaviour.SilentMidBody);
        // Ten minutes keeps the time limit from ending the stalled transfer, so the new record has
        // to be what frees the manager.
        promo.DownloadTimeLimit = 600f;
        promo.OnReceivePromoData(Record(video: stalling.Url("/media/old_sale.mp4")));
        // Waiting for the connection makes sure a transfer is really under way when the second
        // record arrives.
        Assert.True(world.Host.StepUntil(() => stalling.Connections > 0));
        world.Host.Step(5);

        promo.OnReceivePromoData(Record());
        Assert.True(world.Host.StepUntil(() => !promo.IsDownloading));

        Assert.True(promo.IsDataReady());
        Assert.True(File.Exists(VideoFile));
        Assert.True(File.Exists(ImageFile));
    }

    /// <summary>
    /// With no record, or a record without a video path, the call logs its reason and returns
    /// without invoking the callback. This differs from a video that fails to play, which is
    /// reported as false.
    /// </summary>
    [Fact]
    public void the_full_screen_promotion_needs_a_record_and_its_video()
    {
        var calls = 0;
        promo.PlayVideoFullscreen(_ => calls++, 0f);
        Assert.Contains(EngineLog.Entries, e => e.Message == "No crosspromo data");

        promo.Data = new PromoData { promoUrl = "x" };
        promo.PlayVideoFullscreen(_ => calls++, 0f);
        Assert.Contains(EngineLog.Entries, e => e.Message == "CrossPromoVideo is not downloaded");
        Assert.Equal(0, calls);
    }

    [Fact]
    public void an_unsafe_state_ends_the_full_screen_promotion_at_once()
    {
        // Building a second ServiceScene resets the static state again and moves the data path to
        // its own folder, so it is disposed here as well as the shared one.
        var unsafePromo = new ServiceScene();
        try
        {
            var manager = unsafePromo.Scene.CreateObject("Promo").AddComponent<UnsafePromoManager>();
            // The video path is filled in so that the earlier checks pass and IsSafeToShow is what
            // stops the promotion.
            manager.Data = new PromoData { promoUrl = "x", VideoFileDownloaded = "video.mp4" };
            var calls = 0;

            manager.PlayVideoFullscreen(_ => calls++, 0f);

            Assert.Contains(EngineLog.Entries, e => e.Message == "Current state does not safe to show cross promo");
            Assert.Null(unsafePromo.Scene.FindObjectOfType<FullscreenMovie>());
            Assert.Equal(0, calls);
        }
        finally
        {
            unsafePromo.Dispose();
        }
    }

    [Fact]
    public void the_full_screen_promotion_plays_the_downloaded_video_and_then_calls_back()
    {
        promo.OnReceivePromoData(Record());
        Assert.True(world.Host.StepUntil(() => !promo.IsDownloading));
        var calls = 0;

        // A true result adds 1 and a false one 100, so a total of 1 means exactly one call, with
        // true.
        promo.PlayVideoFullscreen(played => calls += played ? 1 : 100, 1f);
        world.Host.Step(2);
        var movie = world.Scene.FindObjectOfType<FullscreenMovie>();
        Assert.NotNull(movie);
        Assert.Equal(VideoFile, movie!.Player!.Url);
        Assert.Contains(world.Host.Render().Items.ToArray(), i => i.Kind == DrawKind.Picture && i.Texture == promo.Data!.mCacheTexture);

        // Two seconds outlast the 1.5 second video, so the movie ends by itself and not by being
        // cancelled.
        world.Host.Run(2f);
        Assert.True(movie.IsDone);
        Assert.False(movie.WasCancelled);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The first value only labels the case in a failure message; null content means the file is
    /// deleted instead of overwritten.
    /// </summary>
    public static TheoryData<string, byte[]?> BadVideos => new()
    {
        { "a box claiming nearly 2^63 bytes", MediaFiles.Mp4WithHugeBox() },
        { "no movie header", MediaFiles.Box("ftyp", new byte[8]) },
        { "not an MP4 at all", System.Text.Encoding.UTF8.GetBytes("<html>sale</html>") },
        { "gone from the disk", null },
    };

    [Theory]
    [MemberData(nameof(BadVideos))]
    public void a_bad_video_ends_the_full_screen_promotion_cleanly(string fault, byte[]? content)
    {
        promo.OnReceivePromoData(Record());
        Assert.True(world.Host.StepUntil(() => !promo.IsDownloading));
        // The file is spoiled after a good download, so Data still points to it and the fault
        // first shows when playback starts.
        if (content is null)
        {
            File.Delete(VideoFile);
        }
        else
        {
            File.WriteAllBytes(VideoFile, content);
        }
        // The menu canvas brings its own router; the movie must hand that one back.
        Vorrel.UI.CanvasManager.ShowSystemLoadingPopup(false);
        var router = world.Scene.PointerRouter;
        Assert.NotNull(router);
        EngineLog.Clear();
        var results = new List<bool>();

        promo.PlayVideoFullscreen(results.Add, 0f);
        world.Host.Run(1f);

        // Exactly one false must arrive: a missing call would leave the caller waiting, and a
        // second would make it continue twice.
        Assert.True(results.SequenceEqual(new[] { false }), fault);
        Assert.False(Vorrel.UI.CanvasManager.IsSystemLoadingScreenShowing());
        Assert.Same(router, world.Scene.PointerRouter);
        Assert.Null(world.Scene.FindObjectOfType<FullscreenMovie>());
        Assert.Contains(EngineLog.Entries, e => e.Level != LogLevel.Info && e.Message.StartsWith("Promotion video cannot play: ", StringComparison.Ordinal));
    }

    [Fact]
    public void a_relative_address_is_never_opened_as_a_local_file()
    {
        var local = Path.Combine(world.DataDirectory, "local.mp4");
        File.WriteAllBytes(local, MediaFiles.Mp4(1.0));
        // The planted video is valid, so opening it would play and report true. Its relative path
        // contains slashes and therefore gets a base name, but the download cannot succeed, and
        // playback ends with false.
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, local).Replace('\\', '/');
        promo.OnReceivePromoData(Record(video: relative));
        Assert.True(world.Host.StepUntil(() => !promo.IsDownloading));
        var results = new List<bool>();

        promo.PlayVideoFullscreen(results.Add, 0f);
        world.Host.Step(3);

        Assert.NotEqual(relative, world.Scene.FindObjectOfType<FullscreenMovie>()?.Player?.Url);
        world.Host.Run(1f);
        Assert.Equal(new[] { false }, results);
    }

    [Fact]
    public void a_video_in_a_picture_element_shows_the_still_image_and_reports_its_end()
    {
        promo.OnReceivePromoData(Record());
        Assert.True(world.Host.StepUntil(() => !promo.IsDownloading));
        var canvas = UiElements.CreateCanvas(world.Scene, "Canvas");
        var holder = UiElements.Create(world.Scene, "Video", canvas.Owner).Owner.AddComponent<RawImage>();
        var ends = 0;

        // This only prepares the handler; playback starts with the handler's own PlayVideo.
        var handler = promo.PlayVideo(holder, () => ends++);
        handler.PlayVideo(false);
        world.Host.Step();

        Assert.True(handler.IsPlaying());
        Assert.True(handler.HasImage());
        Assert.Equal((320, 180), (handler.RenderTarget!.Width, handler.RenderTarget.Height));
        Assert.Same(promo.Data!.mCacheTexture, holder.Texture);
        world.Host.Run(2f);
        Assert.Equal(1, ends);
        Assert.False(handler.IsPlaying());

        // Closing leaves the VideoPlayer on the holder's object but disables it.
        handler.Close(true, true, true);
        Assert.False(holder.Owner.GetComponent<VideoPlayer>()!.Enabled);
    }

    [Fact]
    public void a_bad_video_in_a_picture_element_stops_waiting_and_keeps_the_still_image()
    {
        promo.OnReceivePromoData(Record());
        Assert.True(world.Host.StepUntil(() => !promo.IsDownloading));
        File.WriteAllBytes(VideoFile, MediaFiles.Mp4WithHugeBox());
        var canvas = UiElements.CreateCanvas(world.Scene, "Canvas");
        var holder = UiElements.Create(world.Scene, "Video", canvas.Owner).Owner.AddComponent<RawImage>();

        var handler = promo.PlayVideo(holder, null);
        handler.PlayVideo(true);
        world.Host.Step(3);

        Assert.False(handler.IsPlaying());
        // The routine that waits for the player has to end once the player reports an error, or it
        // would run on for a video that never starts.
        Assert.Empty(promo.routines);
        Assert.NotNull(handler.Player!.Error);
    }

    /// <summary>
    /// The file is named 1.api, so the format has to be found from its content. The picture is then
    /// read from an identical copy in the run's temporary folder that carries the matching
    /// extension, and with cache false the record keeps no texture.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void promotion_pictures_are_read_as_png_or_jpeg(bool png)
    {
        var file = Path.Combine(world.DataDirectory, "1.api");
        File.WriteAllBytes(file, png ? MediaFiles.PngHeader(40, 30) : MediaFiles.JpegHeader(40, 30));
        var data = new PromoData { ImageFileDownloaded = file };

        var picture = data.GetImageTexture(cache: false);

        Assert.Equal((40, 30), (picture!.Width, picture.Height));
        Assert.EndsWith(png ? ".png" : ".jpg", picture.FilePath);
        Assert.StartsWith(TemporaryFiles.RunDirectory + Path.DirectorySeparatorChar, picture.FilePath);
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(picture.FilePath));
        Assert.Null(data.mCacheTexture);
    }

    private sealed class UnsafePromoManager : PromoManager
    {
        public override bool IsSafeToShow() => false;
    }
}
