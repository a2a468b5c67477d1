using System.Globalization;
using System.Text;
using Threefold.Engine;

namespace Vorrel.Analytics;

/// <summary>
/// An analytics back-end that appends one JSON line per event to a file in the data directory:
/// {"time": ..., "event": ..., "params": {...}}. A file that would grow past its size limit is
/// moved aside to "name.1" (the one before that goes) and started anew, so the files never hold
/// more than twice the limit. A write that fails is logged once and the event dropped; analytics
/// never stops the game.
/// </summary>
public sealed class JsonLineAnalytic : IAnalytic
{
    /// <summary>The size limit of a file that sets none.</summary>
    public const long DefaultMaxFileBytes = 1024 * 1024;

    private readonly string fileName;
    private readonly long maxFileBytes;
    private bool failureLogged;

    public JsonLineAnalytic(string fileName, long maxFileBytes = DefaultMaxFileBytes)
    {
        this.fileName = fileName;
        this.maxFileBytes = maxFileBytes;
    }

    public bool InitSuccess { get; set; }

    public string FilePath => Path.Combine(PlatformServices.PersistentDataPath, fileName);

    public void Init(params object[] args)
    {
        InitSuccess = true;
    }

    public void TrackEvent(string eventName) => Append(eventName, null);

    public void TrackEvent(string eventName, Dictionary<string, object> parameters) => Append(eventName, parameters);

    public void ApplicationOnPause(bool Paused) =>
        Append(Paused ? "application_pause" : "application_resume", null);

    private void Append(string eventName, Dictionary<string, object>? parameters)
    {
        var line = new Dictionary<string, object?>
        {
            ["time"] = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture),
            ["event"] = eventName,
            ["params"] = parameters ?? new Dictionary<string, object>(),
        };
        try
        {
            var text = Json.Serialize(line) + "\n";
            var path = FilePath;
            var file = new FileInfo(path);
            if (file.Exists && file.Length + Encoding.UTF8.GetByteCount(text) > maxFileBytes)
            {
                Rotate(path);
            }
            File.AppendAllText(path, text, new UTF8Encoding(false));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            if (!failureLogged)
            {
                failureLogged = true;
                EngineLog.Error("Analytics file " + fileName + " cannot be written: " + exception.Message);
            }
        }
    }

    private static void Rotate(string path)
    {
        try
        {
            File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Another process may have just moved it; one line more in the large file is fine.
        }
    }
}
