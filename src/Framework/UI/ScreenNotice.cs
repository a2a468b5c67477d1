using System.Numerics;
using Threefold.Engine;
using Threefold.Platform.Ads;
using Threefold.Engine.UI;

namespace Vorrel.UI;

/// <summary>
/// A short message shown for a moment over whatever screen is open: a dark band with white text on
/// a canvas of its own, in front of the menus and the banner and placed clear above the banner
/// strip. It never takes a press, so the screen under it goes on working. A new message replaces
/// the one on screen and starts its time again.
/// </summary>
public sealed class ScreenNotice : SingletonMono<ScreenNotice>
{
    /// <summary>In front of the menus and the banner, behind a full-screen advert.</summary>
    public const int SortOrder = AdLayer.BannerSortOrder + 50;

    /// <summary>Long enough to read a sentence twice.</summary>
    public const float ShowSeconds = 4f;

    public const float FadeSeconds = 0.4f;

    public const int FontSize = 46;

    public const float Width = 960f;

    public const float Padding = 32f;

    /// <summary>From the bottom edge to the band: clear of the tallest banner strip.</summary>
    public const float BottomOffset = AdSize.AdaptiveBannerHeight + 160f;

    public const string BandName = "Band";

    private static readonly Color BandColor = new(0.08f, 0.06f, 0.14f, 0.88f);

    private RectTransform band = null!;
    private Image background = null!;
    private Text label = null!;
    private float remaining;

    /// <summary>The message on screen, or "" when none is.</summary>
    public string Message => IsShowing ? label.Value : "";

    public bool IsShowing => remaining > 0f;

    /// <summary>Shows <paramref name="message"/> over the current screen for <paramref name="seconds"/> of real time.</summary>
    public static void Show(string message, float seconds = ShowSeconds) => I.Present(message, seconds);

    protected override void Awake()
    {
        Owner.GetOrAddRectTransform();
        AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        band = UiElements.Create(Scene, BandName, Owner);
        band.AnchorMin = new Vector2(0.5f, 0f);
        band.AnchorMax = new Vector2(0.5f, 0f);
        band.Pivot = new Vector2(0.5f, 0f);
        band.AnchoredPosition = new Vector2(0f, BottomOffset);
        background = band.Owner.AddComponent<Image>(i =>
        {
            i.Color = BandColor;
            i.RaycastTarget = false;
        });
        var text = UiElements.Create(Scene, "Text", band.Owner);
        text.SetFullScreen();
        text.OffsetMin = new Vector2(Padding, Padding);
        text.OffsetMax = new Vector2(-Padding, -Padding);
        label = text.Owner.AddComponent<Text>(t =>
        {
            t.FontSize = FontSize;
            t.Color = Color.White;
            t.Wrap = true;
            t.RaycastTarget = false;
        });
        band.Owner.SetActive(false);
    }

    private void Present(string message, float seconds)
    {
        label.Value = message;
        // The text wraps at the band's width; the band grows to the wrapped height.
        band.SizeDelta = new Vector2(Width, 2f * Padding + FontSize);
        band.SizeDelta = new Vector2(Width, label.PreferredHeight + 2f * Padding);
        remaining = Math.Max(seconds, FadeSeconds);
        SetAlpha(1f);
        band.Owner.SetActive(true);
        EngineLog.Info("Notice: " + message);
    }

    protected override void Update()
    {
        if (remaining <= 0f)
        {
            return;
        }
        remaining -= Clock.UnscaledDeltaTime;
        if (remaining <= 0f)
        {
            remaining = 0f;
            band.Owner.SetActive(false);
            return;
        }
        SetAlpha(Math.Min(1f, remaining / FadeSeconds));
    }

    private void SetAlpha(float alpha)
    {
        background.Color = BandColor with { A = BandColor.A * alpha };
        label.Color = Color.White with { A = alpha };
    }
}
