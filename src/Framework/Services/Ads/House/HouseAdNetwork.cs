namespace Vorrel.Ads.House;

/// <summary>
/// The game's own advert network: adverts of our own products that "load" after a delay, can
/// fail or never answer, cover the screen while shown and report whether they were watched. Time
/// moves only through <see cref="Advance"/>, so scenes drive it with their clock.
/// </summary>
public sealed class HouseAdNetwork
{
    private readonly Dictionary<string, PendingLoad> pending = new();
    private readonly HashSet<string> loaded = new();
    private Showing? showing;

    public HouseAdNetwork(HouseAdSettings? settings = null)
    {
        settings ??= new HouseAdSettings();
        LoadSeconds = settings.LoadSeconds;
        ShowSeconds = settings.ShowSeconds;
        FailingUnits = new HashSet<string>(settings.FailingUnits);
        SilentUnits = new HashSet<string>(settings.SilentUnits);
        OfferwallCredits = settings.OfferwallCredits;
        OfferwallCurrency = settings.OfferwallCurrency;
    }

    public float LoadSeconds { get; set; }

    public float ShowSeconds { get; set; }

    public HashSet<string> FailingUnits { get; }

    public HashSet<string> SilentUnits { get; }

    public int OfferwallCredits { get; set; }

    public string OfferwallCurrency { get; set; }

    /// <summary>Whether the advert on screen counts as watched when it closes by itself.</summary>
    public bool WatchToEnd { get; set; } = true;

    /// <summary>Every load asked for, in order (unit identifiers).</summary>
    public List<string> LoadRequests { get; } = new();

    public bool IsShowing => showing is not null;

    public string? ShowingUnit => showing?.Unit;

    public bool IsLoaded(string unit) => loaded.Contains(unit);

    /// <summary>Starts loading <paramref name="unit"/>; <paramref name="done"/> gets the result and a message.</summary>
    public void Load(string unit, Action<bool, string> done)
    {
        LoadRequests.Add(unit);
        pending[unit] = new PendingLoad(done, LoadSeconds);
    }

    /// <summary>Shows a loaded advert; it is used up. False when the unit is not loaded or another advert shows.</summary>
    public bool Show(string unit, Action<bool> closed)
    {
        if (showing is not null || !loaded.Remove(unit))
        {
            return false;
        }
        showing = new Showing(unit, closed, ShowSeconds);
        return true;
    }

    /// <summary>The player closes the advert on screen.</summary>
    public void Close(bool watched)
    {
        var current = showing;
        if (current is null)
        {
            return;
        }
        showing = null;
        current.Closed(watched);
    }

    public int TakeOfferwallCredits()
    {
        var credits = OfferwallCredits;
        OfferwallCredits = 0;
        return credits;
    }

    public void Advance(float seconds)
    {
        foreach (var unit in pending.Keys.ToList())
        {
            var load = pending[unit];
            if (SilentUnits.Contains(unit))
            {
                continue;
            }
            load.Remaining -= seconds;
            if (load.Remaining > 0f)
            {
                continue;
            }
            pending.Remove(unit);
            var ok = !FailingUnits.Contains(unit);
            if (ok)
            {
                loaded.Add(unit);
            }
            load.Done(ok, ok ? "loaded" : "no fill");
        }
        if (showing is not null)
        {
            showing.Remaining -= seconds;
            if (showing.Remaining <= 0f)
            {
                Close(WatchToEnd);
            }
        }
    }

    private sealed class PendingLoad(Action<bool, string> done, float remaining)
    {
        public Action<bool, string> Done { get; } = done;

        public float Remaining { get; set; } = remaining;
    }

    private sealed class Showing(string unit, Action<bool> closed, float remaining)
    {
        public string Unit { get; } = unit;

        public Action<bool> Closed { get; } = closed;

        public float Remaining { get; set; } = remaining;
    }
}
