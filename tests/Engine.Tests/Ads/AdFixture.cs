/*
 * Builds the scene that the headless advert tests share and exposes what they need to observe. The
 * constructor wires up a camera, a pressable tile, a two-button menu and the advert layer with
 * short delays; tests then load adverts, step Host, and read the click counters and overlay state.
 * The counters show whether a press reached the menu or the tile beneath an advert. Settings on
 * Layer can still be changed, as long as it happens before the load they should affect.
 */
using System.Numerics;
using Threefold.Engine;
using Threefold.Platform.Ads;
using Threefold.Engine.UI;

namespace Engine.Tests.Ads;

/// <summary>A scene with a menu (a button in the middle, one just above the bottom strip) over a pressable tile, and a fast advert layer.</summary>
internal sealed class AdFixture
{
    public const float LoadSeconds = 0.5f;
    public const int InterstitialSeconds = 2;
    public const int RewardedSeconds = 3;

    public static readonly Color MenuColor = new(0.2f, 0.6f, 0.3f, 1f);

    /// <summary>
    /// Counts presses that reach the tile, so a test can tell whether an advert let one through to
    /// the world behind the menu.
    /// </summary>
    private sealed class PressCounter : Component
    {
        public int Presses { get; private set; }

        protected internal override void OnPress() => Presses++;
    }

    private readonly PressCounter tile;

    public AdFixture(int width = 540, int height = 960, int menuSortOrder = 500)
    {
        Scene = new Scene("Ads");
        Host = new HeadlessHost(Scene, width, height);
        Scene.CreateObject("Camera").AddComponent<Camera>();
        var tileObject = Scene.CreateObject("Tile");
        tileObject.Transform.Position = new Vector3(0f, 3f, 0f);
        tileObject.AddComponent<BoxCollider>(c => c.Size = Vector2.One);
        tile = tileObject.AddComponent<PressCounter>();

        var canvas = UiElements.CreateCanvas(Scene, "Menu", menuSortOrder);
        Play = AddButton(canvas, "Play", r => r.AnchoredPosition = Vector2.Zero);
        // Sits right on top of a bottom strip of the adaptive banner's height.
        Bottom = AddButton(canvas, "Bottom", r =>
        {
            // Both anchors and the pivot sit at the bottom centre, so the anchored position is the
            // gap between the window's bottom edge and the button's lower edge.
            r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 0f);
            r.Pivot = new Vector2(0.5f, 0f);
            r.AnchoredPosition = new Vector2(0f, AdSize.AdaptiveBannerHeight);
        });

        Layer = AdLayer.For(Scene);
        Layer.Settings.LoadSeconds = LoadSeconds;
        Layer.Settings.InterstitialCountdownSeconds = InterstitialSeconds;
        Layer.Settings.RewardedCountdownSeconds = RewardedSeconds;
    }

    public Scene Scene { get; }

    public HeadlessHost Host { get; }

    public AdLayer Layer { get; }

    public Button Play { get; }

    public Button Bottom { get; }

    public int PlayClicks { get; private set; }

    public int BottomClicks { get; private set; }

    public int TilePresses => tile.Presses;

    /// <summary>
    /// Uses the tile's position from the constructor, and needs the camera created there.
    /// </summary>
    public Vector2 TileOnScreen => Scene.MainCamera!.WorldToScreen(new Vector2(0f, 3f));

    /// <summary>
    /// Null unless the overlay is alive and active, so an overlay that can still be found but is
    /// destroyed or switched off counts as gone.
    /// </summary>
    public SceneObject? Overlay => Scene.Find("AdOverlay") is { IsDestroyed: false, ActiveInHierarchy: true } o ? o : null;

    /// <summary>The visible texts of the overlay, as the player reads them.</summary>
    public List<string> OverlayTexts() =>
        Scene.DescribeUi().Where(e => e.Path.StartsWith("AdOverlay/", StringComparison.Ordinal) && e.Text is not null).Select(e => e.Text!).ToList();

    public bool CloseVisible => Scene.Find("AdOverlay/Close") is { ActiveInHierarchy: true };

    /// <summary>
    /// Starts a load and steps the host until it is answered, failing the test after one second
    /// beyond the delay. Handlers attached to the returned advert therefore miss this first load.
    /// </summary>
    public T Loaded<T>(T ad) where T : FullScreenAd
    {
        ad.LoadAd(AdRequest.Build());
        Assert.True(Host.RunUntil(ad.IsLoaded, LoadSeconds + 1f));
        return ad;
    }

    private Button AddButton(Canvas canvas, string name, Action<RectTransform> place)
    {
        var rect = UiElements.Create(Scene, name, canvas.Owner);
        rect.SizeDelta = new Vector2(400f, 120f);
        // Runs after the default size is set, so the callback can override it.
        place(rect);
        rect.Owner.AddComponent<Image>(i => i.Color = MenuColor);
        var button = rect.Owner.AddComponent<Button>();
        button.OnClick.AddListener(() =>
        {
            // Any name other than "Play" is counted as a bottom click.
            if (name == "Play")
            {
                PlayClicks++;
            }
            else
            {
                BottomClicks++;
            }
        });
        return button;
    }
}
