/*
 * Builds the screen of one full-screen advert as a tree of UI objects and runs its countdown.
 * AdLayer.Present calls Build, which creates the objects first and then attaches this component to
 * the canvas root with references to the parts that change later. StartCountdown must follow
 * Build, since it reads the advert stored there. When the count ends, the close control replaces
 * the number and the advert is told; AdLayer.Dismiss later deactivates and destroys the root,
 * taking the whole tree with it.
 */
using System.Collections;
using System.Numerics;
using Threefold.Engine.UI;
using Threefold.Engine;

namespace Threefold.Platform.Ads;

/// <summary>
/// What a full-screen advert shows: its own canvas above every menu, a black full-window image
/// that takes every press (so nothing below can be reached), the advert picture, a countdown in
/// the top left corner and, when the countdown has run out, a close control in its place.
/// </summary>
internal sealed class AdOverlay : Component
{
    public const string ObjectName = "AdOverlay";
    public const string CloseLabel = "×";
    public const string RewardHint = "Watch to the end for your reward";
    public const string RewardEarned = "Reward earned!";

    private static readonly Color PanelColor = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// Set by Build just after the component is added, so it is still null while AddComponent runs.
    /// </summary>
    private FullScreenAd ad = null!;

    internal Text CountdownText { get; private set; } = null!;

    internal Button CloseButton { get; private set; } = null!;

    internal Text? Caption { get; private set; }

    internal static AdOverlay Build(Scene scene, FullScreenAd ad)
    {
        var canvas = UiElements.CreateCanvas(scene, ObjectName, AdLayer.FullScreenSortOrder);
        var root = canvas.Owner;

        var blocker = UiElements.Create(scene, "Blocker", root);
        blocker.SetFullScreen();
        blocker.Owner.AddComponent<Image>(i => i.Color = Color.Black);

        var sprite = Resources.Load<Sprite>(ad.PicturePath);
        if (sprite is not null)
        {
            var picture = UiElements.Create(scene, "Picture", root);
            picture.SetFullScreen();
            picture.Owner.AddComponent<Image>(i =>
            {
                i.Sprite = sprite;
                i.PreserveAspect = true;
                // Only the blocker behind needs to take presses; the picture is decoration.
                i.RaycastTarget = false;
            });
        }
        else
        {
            EngineLog.Warning("Advert picture " + ad.PicturePath + " is missing; the advert shows a plain screen.");
        }

        var countdownBox = Corner(scene, "Countdown", root);
        countdownBox.Owner.AddComponent<Image>(i =>
        {
            i.Color = PanelColor;
            i.RaycastTarget = false;
        });
        var countdownText = Label(scene, countdownBox.Owner, "", 56);

        var close = Corner(scene, "Close", root);
        close.Owner.AddComponent<Image>(i => i.Color = PanelColor);
        var button = close.Owner.AddComponent<Button>();
        Label(scene, close.Owner, CloseLabel, 84);
        // Hidden until Countdown ends, so the advert can't be closed by this button earlier.
        close.Owner.SetActive(false);

        Text? caption = null;
        if (ad is RewardedAd)
        {
            var bar = UiElements.Create(scene, "Caption", root);
            bar.AnchorMin = new Vector2(0f, 0f);
            bar.AnchorMax = new Vector2(1f, 0f);
            bar.Pivot = new Vector2(0.5f, 0f);
            // The anchors span the parent's width, so a width delta of 0 means full width; the bar
            // is 140 high and starts 60 above the bottom edge.
            bar.SizeDelta = new Vector2(0f, 140f);
            bar.AnchoredPosition = new Vector2(0f, 60f);
            caption = Label(scene, bar.Owner, RewardHint, 52);
        }

        var overlay = root.AddComponent<AdOverlay>();
        overlay.ad = ad;
        overlay.CountdownText = countdownText;
        overlay.CloseButton = button;
        overlay.Caption = caption;
        button.OnClick.AddListener(ad.Close);
        return overlay;
    }

    internal void StartCountdown() => StartRoutine(Countdown(ad.CountdownSeconds));

    /// <summary>
    /// Shows whole seconds downwards: 5 gives 5, 4, 3, 2, 1, one second each, and 0 never appears.
    /// With zero or less the loop is skipped and the close control comes at once.
    /// </summary>
    private IEnumerator Countdown(int seconds)
    {
        for (var left = seconds; left > 0; left--)
        {
            CountdownText.Value = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Real time is needed because AdLayer can set the time scale to 0 while an advert is
            // showing; a scaled wait would then never end.
            yield return Wait.RealSeconds(1f);
        }
        // The text sits on a child of the countdown box, so its parent is switched off to hide the
        // dark panel too.
        CountdownText.Owner.Parent!.SetActive(false);
        CloseButton.Owner.SetActive(true);
        // Only rewarded adverts have a caption.
        if (Caption is not null)
        {
            Caption.Value = RewardEarned;
        }
        ad.FinishCountdown();
    }

    /// <summary>A 100-pixel square in the top left corner, above the pictures' titles (they carry their "AD" mark top right).</summary>
    private static RectTransform Corner(Scene scene, string name, SceneObject parent)
    {
        var rect = UiElements.Create(scene, name, parent);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(100f, 100f);
        rect.AnchoredPosition = new Vector2(20f, -16f);
        return rect;
    }

    private static Text Label(Scene scene, SceneObject parent, string value, int size)
    {
        var rect = UiElements.Create(scene, "Label", parent);
        rect.SetFullScreen();
        return rect.Owner.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Bold = true;
            t.Color = Color.White;
            t.Wrap = false;
        });
    }
}
