/*
 * Contract through which TrackingManager passes events and focus changes on, without knowing where
 * a back-end puts them.
 */
namespace Vorrel.Analytics;

/// <summary>One analytics back-end.</summary>
public interface IAnalytic
{
    bool InitSuccess { get; set; }

    void Init(params object[] args);

    void TrackEvent(string eventName);

    void TrackEvent(string eventName, Dictionary<string, object> parameters);

    void ApplicationOnPause(bool Paused);
}
