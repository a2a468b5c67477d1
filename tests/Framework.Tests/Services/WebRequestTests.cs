using Threefold.Engine;

namespace Framework.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class WebRequestTests : IDisposable
{
    private readonly LocalHttpServer server = new();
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

    private static void WaitDone(WebRequest request)
    {
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(15)));
    }

    [Fact]
    public void A_get_into_memory_gives_status_and_body()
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
    public void A_get_into_a_file_writes_the_body()
    {
        var body = Enumerable.Range(0, 70000).Select(i => (byte)i).ToArray();
        server.Serve("/big.bin", 200, body);
        var file = Path.Combine(directory, "big.temp");

        using var request = WebRequest.GetToFile(server.Url("/big.bin"), file).Send();
        WaitDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(body, File.ReadAllBytes(file));
    }

    [Fact]
    public void An_error_status_is_a_protocol_error_and_writes_no_file()
    {
        server.Serve("/gone", 404, "missing");
        var file = Path.Combine(directory, "gone.temp");

        using var request = WebRequest.GetToFile(server.Url("/gone"), file).Send();
        WaitDone(request);

        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(404, request.StatusCode);
        Assert.NotNull(request.Error);
        Assert.False(File.Exists(file));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Unreachable_or_unsupported_addresses_are_connection_errors(bool closedPort)
    {
        var address = closedPort ? LocalHttpServer.ClosedAddress() : "file:///etc/passwd";

        using var request = WebRequest.Get(address).Send();
        WaitDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.StatusCode);
        Assert.Empty(request.Bytes);
    }
}
