using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>
/// An advert that covers the whole window: loaded in advance, shown once per load, dismissed by
/// the player with the close control that appears when its countdown ends.
/// One object is reused for every load of its ad unit. Events come on the scene's main thread,
/// from the frame in which the load answers or the player acts.
/// </summary>
public abstract class FullScreenAd
{
    private readonly Scene scene;
    private Routine? loading;

    protected FullScreenAd(string adUnitId, Scene? scene)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        AdUnitId = adUnitId;
        this.scene = scene ?? Scene.Current ?? throw new InvalidOperationException("An advert needs a scene to run on.");
        Layer = AdLayer.For(this.scene);
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public string AdUnitId { get; }

    public AdLoadStatus Status { get; private set; }

    /// <summary>On screen now (between "opening" and "closed").</summary>
    public bool IsShowing { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The countdown has ended on the advert now on screen (its close control is up).</summary>
    public bool CountdownEnded { get; private set; }

    internal AdLayer Layer { get; }

    internal abstract string PicturePath { get; }

    internal abstract int CountdownSeconds { get; }

    /// <summary>Starts a new load; one still running is dropped, and an advert loaded but not shown is replaced.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            EngineLog.Warning("Advert " + AdUnitId + " was destroyed; the load is ignored.");
            return;
        }
        StopLoading();
        Status = AdLoadStatus.Loading;
        loading = Layer.BeginLoad(AdUnitId, LoadAnswered);
    }

    public bool IsLoaded() => !IsDestroyed && Status == AdLoadStatus.Loaded;

    /// <summary>Covers the window with the loaded advert; does nothing when none is loaded or another advert is up.</summary>
    public void Show()
    {
        if (!IsLoaded())
        {
            EngineLog.Warning("Advert " + AdUnitId + " is not loaded; nothing is shown.");
            return;
        }
        if (!Layer.Present(this))
        {
            return;
        }
        Status = AdLoadStatus.NotLoaded;
        IsShowing = true;
        CountdownEnded = false;
        OnAdOpening?.Invoke(this, EventArgs.Empty);
        if (IsShowing)
        {
            // After "opening", so a rewarded advert with no countdown still reports in that order.
            Layer.Overlay?.StartCountdown();
        }
    }

    /// <summary>Stops any load and takes the advert off screen without further events; the object is then unusable.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        StopLoading();
        if (IsShowing)
        {
            IsShowing = false;
            Layer.Dismiss(this);
        }
        IsDestroyed = true;
        Status = AdLoadStatus.NotLoaded;
    }

    /// <summary>The countdown on screen has run out; the close control is now up.</summary>
    internal void FinishCountdown()
    {
        if (!IsShowing || CountdownEnded)
        {
            return;
        }
        CountdownEnded = true;
        CountdownFinished();
    }

    /// <summary>The player dismissed the advert.</summary>
    internal void Close()
    {
        if (!IsShowing)
        {
            return;
        }
        IsShowing = false;
        Layer.Dismiss(this);
        EngineLog.Info("House advert closed: " + AdUnitId);
        OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    private protected virtual void CountdownFinished() { }

    private void StopLoading()
    {
        if (loading is not null && !loading.IsDone)
        {
            loading.Stop();
        }
        loading = null;
    }

    private void LoadAnswered(bool ok, string message)
    {
        loading = null;
        if (IsDestroyed)
        {
            return;
        }
        if (ok)
        {
            Status = AdLoadStatus.Loaded;
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            Status = AdLoadStatus.NotLoaded;
            OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
        }
    }
}
