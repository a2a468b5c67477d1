/*
 * Builds a black veil at 75% opacity and a text label in code on waking, then on every update
 * moves itself last among its siblings and derives the label's dots from the clock, with no
 * counter stored.
 */
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Vorrel.UI;

/// <summary>The framework's "Loading..." overlay: a dark veil over everything with a counting label.</summary>
public class SystemLoadingPopup : BaseUIMenu
{
    public const string WaitCaption = "Loading...";

    public const int WaitFontSize = 56;

    public Text? mWaitText;

    protected override void Awake()
    {
        _UILayer = eUILayer.AlwaysOnTop;
        var background = UiElements.Create(Scene, "Background", Owner);
        background.AnchorMin = Vector2.Zero;
        // Corner-to-corner anchors with a zero size delta make the veil follow its parent's size.
        background.AnchorMax = Vector2.One;
        background.SizeDelta = Vector2.Zero;
        background.AnchoredPosition = Vector2.Zero;
        background.Transform.LocalPosition = Vector3.Zero;
        background.LocalScale = Vector3.One;
        background.Owner.AddComponent<Image>(image => image.Color = new Color(0f, 0f, 0f, 0.75f));

        var label = UiElements.Create(Scene, "WaitText", Owner);
        label.Transform.LocalPosition = Vector3.Zero;
        label.LocalScale = Vector3.One;
        label.SizeDelta = new Vector2(Canvas.ReferenceResolution.X, WaitFontSize * 2f);
        mWaitText = label.Owner.AddComponent<Text>(text =>
        {
            text.Color = Color.White;
            text.Wrap = false;
            text.FontSize = WaitFontSize;
            text.Value = WaitCaption;
        });
    }

    protected override void Update()
    {
        // Repeated each frame because siblings added or reordered later would otherwise come after
        // it.
        Owner.SetAsLastSibling();
        var phase = Clock.RealTime % 3.0;
        if (mWaitText is not null)
        {
            // Spaces replace missing dots, keeping ten characters: at RealTime 7.5 the phase is
            // 1.5, giving two dots and a space.
            mWaitText.Value = "Loading." + (phase >= 1.0 ? "." : " ") + (phase >= 2.0 ? "." : " ");
        }
    }
}
