using Threefold.Engine.UI;
using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>
/// A house banner in a strip along one edge of the window, on its own canvas above the menus.
/// It draws only once it is loaded and shown, and only inside its strip: layouts keep that strip
/// free (<see cref="HeightInReferencePixels"/>), so the banner never covers a control.
/// </summary>
public sealed class BannerView
{
    private readonly Scene scene;
    private Routine? loading;
    private Canvas? canvas;
    private bool hasContent;

    /// <summary>A banner of <paramref name="adUnitId"/> on <paramref name="scene"/> (the current scene if none); hidden until shown.</summary>
    public BannerView(string adUnitId, AdSize adSize, AdPosition position, Scene? scene = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(adUnitId);
        AdUnitId = adUnitId;
        Size = adSize;
        Position = position;
        this.scene = scene ?? Scene.Current ?? throw new InvalidOperationException("A banner needs a scene to run on.");
        Layer = AdLayer.For(this.scene);
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public AdLoadStatus Status { get; private set; }

    /// <summary>Shown by the caller (drawn as soon as there is an advert in it).</summary>
    public bool IsVisible { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Whether the strip is on screen now.</summary>
    public bool IsDrawn => canvas is { Enabled: true, Owner: { IsDestroyed: false, ActiveInHierarchy: true } };

    /// <summary>Height of the strip in reference-canvas pixels (1080 × 1920 reference).</summary>
    public float HeightInReferencePixels => Size.Height;

    internal AdLayer Layer { get; }

    /// <summary>Height of the strip in screen pixels on the current window.</summary>
    public float GetHeightInPixels() => Size.Height * Canvas.ScaleFactorFor(scene.Screen);

    /// <summary>Width of the strip in screen pixels on the current window.</summary>
    public float GetWidthInPixels() =>
        Size.IsFullWidth ? scene.Screen.Width : MathF.Min(scene.Screen.Width, Size.Width * Canvas.ScaleFactorFor(scene.Screen));

    /// <summary>The strip's rectangle on screen (pixels, origin top left), whether or not it is drawn.</summary>
    public Rect GetScreenRect()
    {
        var width = GetWidthInPixels();
        var height = GetHeightInPixels();
        var x = (scene.Screen.Width - width) / 2f;
        var y = Position == AdPosition.Top ? 0f : scene.Screen.Height - height;
        return new Rect(x, y, width, height);
    }

    /// <summary>Starts a new load; a banner already showing keeps its advert until the new one arrives.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            EngineLog.Warning("Banner " + AdUnitId + " was destroyed; the load is ignored.");
            return;
        }
        if (loading is not null && !loading.IsDone)
        {
            loading.Stop();
        }
        Status = AdLoadStatus.Loading;
        loading = Layer.BeginLoad(AdUnitId, LoadAnswered);
    }

    public void Show()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsVisible = true;
        Refresh();
    }

    public void Hide()
    {
        IsVisible = false;
        Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        IsDestroyed = true;
        IsVisible = false;
        hasContent = false;
        Status = AdLoadStatus.NotLoaded;
        if (loading is not null && !loading.IsDone)
        {
            loading.Stop();
        }
        loading = null;
        if (canvas is not null && !canvas.IsDestroyed)
        {
            canvas.Owner.SetActive(false);
            scene.Destroy(canvas.Owner);
        }
        canvas = null;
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
            hasContent = true;
            Refresh();
            OnAdLoaded?.Invoke(this, EventArgs.Empty);
        }
        else
        {
            Status = hasContent ? AdLoadStatus.Loaded : AdLoadStatus.NotLoaded;
            OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
        }
    }

    private void Refresh()
    {
        var wanted = IsVisible && hasContent && !IsDestroyed;
        if (wanted && canvas is null)
        {
            canvas = BannerStrip.Build(scene, this);
        }
        canvas?.Owner.SetActive(wanted);
    }
}
