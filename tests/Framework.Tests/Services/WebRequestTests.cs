/*
 * Runs WebRequest against servers on the local machine and checks how each transfer ends: its
 * result, status, error text, body and the files left on disk. A test sets any limits first, calls
 * Send, polls through WaitDone and only then reads the outcome. LocalHttpServer gives complete
 * answers, while StallingServer goes silent or never stops sending. Downloads go to a temporary
 * directory made for each test, so an empty directory proves that no partial file stayed behind.
 */
using Threefold.Engine;
using Threefold.Platform;

namespace Framework.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class WebRequestTests : IDisposable
{
    private readonly LocalHttpServer server = new();
    /// <summary>
    /// xUnit creates the class anew for each test, so the fresh GUID gives each one an empty
    /// directory of its own.
    /// </summary>
    private readonly string directory = Path.Combine(Path.GetTempPath(), "threefold-web-" + Guid.NewGuid().ToString("N"));

    public WebRequestTests()
    {
        Directory.CreateDirectory(directory);
    }

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(directory, recursive: true);
    }

    /// <summary>
    /// The transfer proceeds without the test thread, so this polls until it is done. The 15
    /// seconds are only a ceiling that turns a hang into a failure.
    /// </summary>
    private static void WaitDone(WebRequest request)
    {
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(15)));
    }

    [Fact]
    public void a_get_into_memory_gives_status_and_body()
    {
        server.Serve("/hello", 200, "{\"country_code\":\"US\"}");

        using var request = WebRequest.Get(server.Url("/hello")).Send();
        WaitDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal("{\"country_code\":\"US\"}", request.Text);
        Assert.Null(request.Error);
    }

    [Fact]
    public void a_get_into_a_file_writes_the_body()
    {
        // The cast wraps at 256, so index 300 becomes byte 44. At 70000 bytes the body is larger
        // than 64 KiB.
        var body = Enumerable.Range(0, 70000).Select(i => (byte)i).ToArray();
        server.Serve("/big.bin", 200, body);
        var file = Path.Combine(directory, "big.temp");

        using var request = WebRequest.GetToFile(server.Url("/big.bin"), file).Send();
        WaitDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(body, File.ReadAllBytes(file));
    }

    [Fact]
    public void an_error_status_is_a_protocol_error_and_writes_no_file()
    {
        server.Serve("/gone", 404, "missing");
        var file = Path.Combine(directory, "gone.temp");

        using var request = WebRequest.GetToFile(server.Url("/gone"), file).Send();
        WaitDone(request);

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.StatusCode);
        Assert.NotNull(request.Error);
        // The "missing" text sent with the 404 must not be stored as if it were the requested
        // file.
        Assert.False(File.Exists(file));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void unreachable_or_unsupported_addresses_are_connection_errors(bool closedPort)
    {
        var address = closedPort ? LocalHttpServer.ClosedAddress() : "file:///etc/passwd";

        using var request = WebRequest.Get(address).Send();
        WaitDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // Neither address gets an HTTP reply, so there is no status to report and it stays 0. The
        // file address must be refused, not read.
        Assert.Equal(0, request.StatusCode);
        Assert.Empty(request.Bytes);
    }

    [Theory]
    [InlineData(StallingServer.Behaviour.SilentAfterAccept, false)]
    [InlineData(StallingServer.Behaviour.SilentMidBody, false)]
    [InlineData(StallingServer.Behaviour.SilentAfterAccept, true)]
    [InlineData(StallingServer.Behaviour.SilentMidBody, true)]
    public void a_stalled_transfer_ends_at_its_time_limit_and_leaves_no_file(StallingServer.Behaviour behaviour, bool toFile)
    {
        using var stalling = new StallingServer(behaviour);
        var file = Path.Combine(directory, "stalled.temp");
        var request = toFile ? WebRequest.GetToFile(stalling.Url("/video.mp4"), file) : WebRequest.Get(stalling.Url("/ip"));
        // The limit has to be set before Send. At 300 ms it ends the request well before WaitDone
        // gives up.
        request.TimeLimit = TimeSpan.FromMilliseconds(300);

        // This declares a real variable named _, so the request is disposed at the end of the
        // method; it is not a discard.
        using var _ = request.Send();
        WaitDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.StartsWith("Timed out", request.Error);
        Assert.Empty(request.Bytes);
        // Looking at the whole directory also catches a partial file kept under a temporary name.
        Assert.Empty(Directory.GetFiles(directory));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void a_body_over_the_size_cap_is_refused_and_leaves_no_file(bool announced, bool toFile)
    {
        using var endless = new StallingServer(StallingServer.Behaviour.EndlessBody);
        server.Serve("/huge", 200, new byte[300_000]);
        // The first server has a body of known length, 300000 bytes, three times the cap. The
        // endless one can only be stopped by counting what arrives.
        var url = announced ? server.Url("/huge") : endless.Url("/huge");
        var file = Path.Combine(directory, "huge.temp");
        var request = toFile ? WebRequest.GetToFile(url, file) : WebRequest.Get(url);
        request.MaxBytes = 100_000;

        using var _ = request.Send();
        WaitDone(request);

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Contains("100000", request.Error);
        Assert.Empty(request.Bytes);
        Assert.Empty(Directory.GetFiles(directory));
    }

    [Fact]
    public void a_file_download_appears_under_its_name_only_when_complete()
    {
        using var stalling = new StallingServer(StallingServer.Behaviour.SilentMidBody);
        var file = Path.Combine(directory, "video.mp4");

        using var request = WebRequest.GetToFile(stalling.Url("/video.mp4"), file).Send();
        // Some file must exist before the check, or the absence of video.mp4 would prove nothing.
        // The data is gathered under another name until it is complete.
        Assert.True(SpinWait.SpinUntil(() => Directory.GetFiles(directory).Length > 0, TimeSpan.FromSeconds(10)));
        Thread.Sleep(100);

        Assert.False(request.IsDone);
        Assert.False(File.Exists(file));
        request.Abort();
        WaitDone(request);
        Assert.Equal("Request aborted", request.Error);
        Assert.Empty(Directory.GetFiles(directory));
    }

    [Fact]
    public void requests_have_a_time_limit_and_a_size_cap_unless_told_otherwise()
    {
        // Neither request is sent; only the defaults are read. The upper bound of 256 MiB is
        // 268435456 bytes.
        foreach (var request in new[] { WebRequest.Get(server.Url("/a")), WebRequest.GetToFile(server.Url("/a"), Path.Combine(directory, "a")) })
        {
            Assert.True(request.TimeLimit > TimeSpan.Zero && request.TimeLimit <= TimeSpan.FromMinutes(10), request.TimeLimit.ToString());
            Assert.InRange(request.MaxBytes, 1, 256L * 1024 * 1024);
        }
    }
}
