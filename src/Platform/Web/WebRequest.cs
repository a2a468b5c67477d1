using System.Net.Http;
using Threefold.Engine;

namespace Threefold.Platform;

/// <summary>
/// One GET request, into memory or into a file, polled by routines:
/// <c>yield return Wait.Until(() => request.IsDone)</c>. The transfer runs off the main thread;
/// its result is read on the main thread once <see cref="IsDone"/> is true. Every request ends
/// within its <see cref="TimeLimit"/> and reads at most <see cref="MaxBytes"/> of body. A file
/// download is written under a temporary name and renamed when complete, so the file named
/// appears whole or not at all. Only http and https addresses are accepted.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private static readonly TimeSpan StandardTimeLimit = TimeSpan.FromSeconds(30);
    private const long StandardMaxBytesInMemory = 1024 * 1024;
    private const long StandardMaxBytesToFile = 64L * 1024 * 1024;

    static WebRequest() => StaticState.Register(() =>
    {
        DefaultTimeLimit = StandardTimeLimit;
        DefaultMaxBytesInMemory = StandardMaxBytesInMemory;
        DefaultMaxBytesToFile = StandardMaxBytesToFile;
    });

    /// <summary>The time limit of a request that sets none; a far server must not hold a caller for ever.</summary>
    public static TimeSpan DefaultTimeLimit { get; set; } = StandardTimeLimit;

    /// <summary>The body cap of a download into memory that sets none.</summary>
    public static long DefaultMaxBytesInMemory { get; set; } = StandardMaxBytesInMemory;

    /// <summary>The body cap of a download into a file that sets none.</summary>
    public static long DefaultMaxBytesToFile { get; set; } = StandardMaxBytesToFile;

    /// <summary>The suffix of a file download in progress, beside the file it becomes.</summary>
    public const string PartialSuffix = ".part";

    private static readonly HttpClient client = new(new SocketsHttpHandler { AllowAutoRedirect = true })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource cancel = new();
    private volatile bool done;
    private volatile bool aborted;
    private Task? transfer;

    private WebRequest(string url, string? filePath)
    {
        Url = url;
        FilePath = filePath;
        TimeLimit = DefaultTimeLimit;
        MaxBytes = filePath is null ? DefaultMaxBytesInMemory : DefaultMaxBytesToFile;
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

    /// <summary>The whole request, from connecting to the last byte, ends as a connection error after this long.</summary>
    public TimeSpan TimeLimit { get; set; }

    /// <summary>A body longer than this ends the request as a data processing error; nothing of it is kept.</summary>
    public long MaxBytes { get; set; }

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
        if (TimeLimit > TimeSpan.Zero && TimeLimit.TotalMilliseconds <= int.MaxValue)
        {
            cancel.CancelAfter(TimeLimit);
        }
        transfer = Task.Run(() => RunAsync(uri));
        return this;
    }

    /// <summary>Stops the transfer; it ends as a connection error and a partial file is removed.</summary>
    public void Abort()
    {
        if (!done)
        {
            aborted = true;
            cancel.Cancel();
        }
    }

    public void Dispose()
    {
        Abort();
    }

    private async Task RunAsync(Uri uri)
    {
        string? partial = null;
        (WebRequestResult Result, int Status, string? Error) end;
        try
        {
            end = await TransferAsync(uri, path => partial = path).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is HttpRequestException or IOException or OperationCanceledException or UnauthorizedAccessException)
        {
            var error = exception is OperationCanceledException
                ? (aborted ? "Request aborted" : $"Timed out after {TimeLimit.TotalSeconds:0.##} s")
                : exception.Message;
            end = (WebRequestResult.ConnectionError, 0, error);
        }
        // Whoever sees the request done must not find a partial file.
        if (end.Result != WebRequestResult.Success && partial is not null)
        {
            RemovePartialFile(partial);
        }
        Finish(end.Result, end.Status, end.Error);
    }

    private async Task<(WebRequestResult, int, string?)> TransferAsync(Uri uri, Action<string> partialStarted)
    {
        using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
        var status = (int)response.StatusCode;
        if (!response.IsSuccessStatusCode)
        {
            return (WebRequestResult.ProtocolError, status, "HTTP " + status + " " + response.ReasonPhrase);
        }
        if (response.Content.Headers.ContentLength > MaxBytes)
        {
            return (WebRequestResult.DataProcessingError, status, TooLarge());
        }
        await using var body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
        if (FilePath is null)
        {
            using var memory = new MemoryStream();
            if (!await CopyCappedAsync(body, memory).ConfigureAwait(false))
            {
                return (WebRequestResult.DataProcessingError, status, TooLarge());
            }
            Bytes = memory.ToArray();
            return (WebRequestResult.Success, status, null);
        }
        var partial = FilePath + PartialSuffix;
        partialStarted(partial);
        await using (var file = new FileStream(partial, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            if (!await CopyCappedAsync(body, file).ConfigureAwait(false))
            {
                return (WebRequestResult.DataProcessingError, status, TooLarge());
            }
        }
        File.Move(partial, FilePath, overwrite: true);
        return (WebRequestResult.Success, status, null);
    }

    /// <summary>Copies the body; false as soon as it runs past <see cref="MaxBytes"/>.</summary>
    private async Task<bool> CopyCappedAsync(Stream body, Stream destination)
    {
        var buffer = new byte[81920];
        long total = 0;
        while (true)
        {
            var read = await body.ReadAsync(buffer, cancel.Token).ConfigureAwait(false);
            if (read == 0)
            {
                return true;
            }
            total += read;
            if (total > MaxBytes)
            {
                return false;
            }
            await destination.WriteAsync(buffer.AsMemory(0, read), cancel.Token).ConfigureAwait(false);
        }
    }

    private string TooLarge() => "Body larger than the cap of " + MaxBytes + " bytes";

    private static void RemovePartialFile(string path)
    {
        try
        {
            File.Delete(path);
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
