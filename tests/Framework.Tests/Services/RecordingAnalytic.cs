using Vorrel.Analytics;

namespace Framework.Tests.Services;

/// <summary>A back-end that keeps what it was sent, with a copy of each parameter map as it arrived.</summary>
public sealed class RecordingAnalytic : IAnalytic
{
    public List<(string Name, Dictionary<string, object>? Parameters)> Events { get; } = new();

    public List<bool> Pauses { get; } = new();

    public bool InitSuccess { get; set; }

    public IEnumerable<string> Names => Events.Select(e => e.Name);

    public void Init(params object[] args) => InitSuccess = true;

    public void TrackEvent(string eventName) => Events.Add((eventName, null));

    public void TrackEvent(string eventName, Dictionary<string, object> parameters) =>
        Events.Add((eventName, new Dictionary<string, object>(parameters)));

    public void ApplicationOnPause(bool Paused) => Pauses.Add(Paused);
}
