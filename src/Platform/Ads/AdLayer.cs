using System.Collections;
using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>
/// The house advert network of one scene: answers loads after <see cref="AdLayerSettings.LoadSeconds"/>
/// of real time on the scene's clock, and puts one full-screen advert at a time over the window.
/// Made on first use on a root object of its own, which must stay active (its routines are the loads).
/// </summary>
public sealed class AdLayer : Component
{
    public const string ObjectName = "AdLayer";

    /// <summary>Above every menu; the banner strip draws below full-screen adverts.</summary>
    public const int FullScreenSortOrder = 1000;

    public const int BannerSortOrder = 900;

    private float pausedTimeScale = 1f;

    public AdLayerSettings Settings { get; set; } = new();

    /// <summary>Every load asked for, in order, by ad unit identifier.</summary>
    public List<string> LoadRequests { get; } = new();

    /// <summary>The full-screen advert on screen, if any.</summary>
    public FullScreenAd? Showing { get; private set; }

    internal AdOverlay? Overlay { get; private set; }

    /// <summary>The layer of the scene, made now if it has none.</summary>
    public static AdLayer For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var found = scene.FindObjectOfType<AdLayer>(includeInactive: true);
        if (found is not null)
        {
            return found;
        }
        return scene.CreateObject(ObjectName).AddComponent<AdLayer>();
    }

    /// <summary>Closes the advert on screen as its close control would (the reward only if its countdown had ended).</summary>
    public bool CloseShowing()
    {
        if (Showing is null)
        {
            return false;
        }
        Showing.Close();
        return true;
    }

    internal Routine BeginLoad(string unitId, Action<bool, string> done)
    {
        LoadRequests.Add(unitId);
        return StartRoutine(Load(unitId, done));
    }

    internal bool Present(FullScreenAd ad)
    {
        if (Showing is not null)
        {
            EngineLog.Warning("Advert " + ad.AdUnitId + " not shown: " + Showing.AdUnitId + " is on screen.");
            return false;
        }
        Showing = ad;
        Overlay = AdOverlay.Build(Scene, ad);
        if (Settings.PauseGameWhileShowing)
        {
            pausedTimeScale = Clock.TimeScale;
            Clock.TimeScale = 0f;
        }
        EngineLog.Info("House advert shown: " + ad.AdUnitId);
        return true;
    }

    internal void Dismiss(FullScreenAd ad)
    {
        if (Showing != ad)
        {
            return;
        }
        Showing = null;
        if (Overlay is not null && !Overlay.IsDestroyed)
        {
            // Gone at once, so nothing below stays blocked until the end of the frame.
            Overlay.Owner.SetActive(false);
            Scene.Destroy(Overlay.Owner);
        }
        Overlay = null;
        if (Settings.PauseGameWhileShowing)
        {
            Clock.TimeScale = pausedTimeScale;
        }
    }

    private IEnumerator Load(string unitId, Action<bool, string> done)
    {
        yield return Wait.RealSeconds(Math.Max(0f, Settings.LoadSeconds));
        if (Settings.SilentUnits.Contains(unitId))
        {
            yield break;
        }
        if (Settings.ShouldFail(unitId))
        {
            EngineLog.Warning("Advert " + unitId + " failed to load: no fill.");
            done(false, "No fill");
        }
        else
        {
            done(true, "");
        }
    }
}
