using System.Globalization;
using System.Text;
using Threefold.Engine;

namespace Vorrel.Analytics;

/// <summary>
/// An analytics back-end that appends one JSON line per event to a file in the data directory:
/// {"time": ..., "event": ..., "params": {...}}. A write that fails is logged once and the event
/// dropped; analytics never stops the game.
/// </summary>
public sealed class JsonLineAnalytic : IAnalytic
{
    private readonly string fileName;
    private bool failureLogged;

    public JsonLineAnalytic(string fileName)
    {
        this.fileName = fileName;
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
            File.AppendAllText(FilePath, Json.Serialize(line) + "\n", new UTF8Encoding(false));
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
}
