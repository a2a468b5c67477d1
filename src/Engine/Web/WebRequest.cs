using System.Net.Http;

namespace Threefold.Engine;

/// <summary>
/// One GET request, into memory or into a file, polled by routines:
/// <c>yield return Wait.Until(() => request.IsDone)</c>. The transfer runs off the main thread;
/// its result is read on the main thread once <see cref="IsDone"/> is true. A file download that
/// fails or is aborted leaves no file behind. Only http and https addresses are accepted.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = true })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource cancel = new();
    private volatile bool done;
    private Task? transfer;

    private WebRequest(string url, string? filePath)
    {
        Url = url;
        FilePath = filePath;
    }

    public string Url { get; }

    /// <summary>Where the body is written, or null for a download into memory.</summary>
    public string? FilePath { get; }

    public bool IsDone => done;

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int StatusCode { get; private set; }

    public string? Error { get; private set; }

    public byte[] Bytes { get; private set; } = [];

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    /// <summary>Gives up after this long; none by default.</summary>
    public TimeSpan? TimeLimit { get; set; }

    public static WebRequest Get(string url) => new(url, null);

    public static WebRequest GetToFile(string url, string filePath) => new(url, filePath);

    /// <summary>Starts the transfer; returns this request so it can be waited on.</summary>
    public WebRequest Send()
    {
        if (transfer is not null)
        {
            return this;
        }
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Finish(WebRequestResult.ConnectionError, 0, "Not an http or https address: " + Url);
            transfer = Task.CompletedTask;
            return this;
        }
        if (TimeLimit is { } limit)
        {
            cancel.CancelAfter(limit);
        }
        transfer = Task.Run(() => RunAsync(uri));
        return this;
    }

    /// <summary>Stops the transfer; it ends as a connection error and a partial file is removed.</summary>
    public void Abort()
    {
        if (!done)
        {
            cancel.Cancel();
        }
    }

    public void Dispose()
    {
        Abort();
    }

    private async Task RunAsync(Uri uri)
    {
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                Finish(WebRequestResult.ProtocolError, status, "HTTP " + status + " " + response.ReasonPhrase);
                return;
            }
            if (FilePath is null)
            {
                Bytes = await response.Content.ReadAsByteArrayAsync(cancel.Token).ConfigureAwait(false);
            }
            else
            {
                await using var file = new FileStream(FilePath, FileMode.Create, FileAccess.Write, FileShare.None);
                await response.Content.CopyToAsync(file, cancel.Token).ConfigureAwait(false);
            }
            Finish(WebRequestResult.Success, status, null);
        }
        catch (Exception exception) when (exception is HttpRequestException or IOException or OperationCanceledException or UnauthorizedAccessException)
        {
            RemovePartialFile();
            Finish(WebRequestResult.ConnectionError, 0, exception is OperationCanceledException ? "Request aborted" : exception.Message);
        }
    }

    private void RemovePartialFile()
    {
        if (FilePath is null)
        {
            return;
        }
        try
        {
            File.Delete(FilePath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("A partial download could not be removed: " + exception.Message);
        }
    }

    private void Finish(WebRequestResult result, int status, string? error)
    {
        Result = result;
        StatusCode = status;
        Error = error;
        done = true;
    }
}
