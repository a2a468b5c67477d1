namespace Vorrel.Analytics;

/// <summary>
/// The game's analytics: every event goes to one JSON-lines file, the limited events to another,
/// both in the data directory. Place it in the scene so that <see cref="TrackingManager.I"/>
/// finds it before a plain manager is made.
/// </summary>
public class FileTrackingManager : TrackingManager
{
    public string EventsFileName = "analytics-events.jsonl";
    public string LimitedEventsFileName = "analytics-limited.jsonl";

    /// <summary>A file that would grow past this is moved aside to "name.1" and started anew.</summary>
    public long MaxFileBytes = JsonLineAnalytic.DefaultMaxFileBytes;

    public override void InitTracking()
    {
        var events = new JsonLineAnalytic(EventsFileName, MaxFileBytes);
        events.Init();
        Analytics.Add(events);
        var limited = new JsonLineAnalytic(LimitedEventsFileName, MaxFileBytes);
        limited.Init();
        LimitedAnalytics.Add(limited);
    }
}
