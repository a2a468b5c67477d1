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

    public override void InitTracking()
    {
        var events = new JsonLineAnalytic(EventsFileName);
        events.Init();
        Analytics.Add(events);
        var limited = new JsonLineAnalytic(LimitedEventsFileName);
        limited.Init();
        LimitedAnalytics.Add(limited);
    }
}
