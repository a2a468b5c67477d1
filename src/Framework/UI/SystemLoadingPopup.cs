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
        background.anchorMin = Vector2.Zero;
        background.anchorMax = Vector2.One;
        background.sizeDelta = Vector2.Zero;
        background.anchoredPosition = Vector2.Zero;
        background.Transform.LocalPosition = Vector3.Zero;
        background.localScale = Vector3.One;
        background.Owner.AddComponent<Image>(image => image.color = new Color(0f, 0f, 0f, 0.75f));

        var label = UiElements.Create(Scene, "WaitText", Owner);
        label.Transform.LocalPosition = Vector3.Zero;
        label.localScale = Vector3.One;
        label.sizeDelta = new Vector2(Canvas.ReferenceResolution.X, WaitFontSize * 2f);
        mWaitText = label.Owner.AddComponent<Text>(text =>
        {
            text.color = Color.white;
            text.wrap = false;
            text.fontSize = WaitFontSize;
            text.text = WaitCaption;
        });
    }

    protected override void Update()
    {
        Owner.SetAsLastSibling();
        var phase = Clock.RealTime % 3.0;
        if (mWaitText is not null)
        {
            mWaitText.text = "Loading." + (phase >= 1.0 ? "." : " ") + (phase >= 2.0 ? "." : " ");
        }
    }
}
