using System.Collections;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The settings' accessibility page: text size, reduced motion and high-contrast tiles, with a
/// word on the keys. Every change shows at once and is kept in the desktop settings; none of them
/// changes the rules of play.
/// </summary>
public class AccessibilityMenu : BaseUIMenu
{
    public Button Back = null!;
    public Image BG = null!;

    /// <summary>One toggle per offered text size, in the order of <see cref="AccessibilitySettings.TextSizes"/>.</summary>
    public List<Toggle> textSizes = new();

    public Toggle motion = null!;
    public Toggle contrast = null!;

    private float dur = MenuPopAnimation.GrowTime;
    private float dur2 = MenuPopAnimation.SettleTime;

    public AccessibilityMenu()
    {
        _UILayer = eUILayer.Menu;
    }

    private static AccessibilitySettings Options => DesktopSettings.Current.Accessibility;

    protected override void Start() => Back.OnClick.AddListener(BackToSettings);

    /// <summary>The toggles show what the file holds, without acting on it again.</summary>
    public override void Init(object[]? initParams)
    {
        var sizes = AccessibilitySettings.TextSizes;
        for (var i = 0; i < textSizes.Count && i < sizes.Length; i++)
        {
            textSizes[i].SetIsOnWithoutNotify(sizes[i] == Options.TextSize);
        }
        motion.SetIsOnWithoutNotify(Options.ReducedMotion);
        contrast.SetIsOnWithoutNotify(Options.HighContrast);
        StartRoutine(PopUpAnimation());
    }

    public IEnumerator PopUpAnimation() => MenuPopAnimation.PopUpAnimation(this, BG.RectTransform, true, dur, dur2);

    public IEnumerator PopOutAnimation() => MenuPopAnimation.PopOutAnimation(this, BG.RectTransform, true, dur2);

    public void BackToSettings() => StartRoutine(PopOutAnimation());

    /// <summary>Esc closes the page, as its close button does.</summary>
    public override void HandleSafeChoice() => BackToSettings();

    public void SetTextSize(int percent) => Change(o => o.TextSize = percent);

    public void SetReducedMotion(bool on) => Change(o => o.ReducedMotion = on);

    public void SetHighContrast(bool on) => Change(o => o.HighContrast = on);

    private static void Change(Action<AccessibilitySettings> change)
    {
        var settings = DesktopSettings.Current;
        change(settings.Accessibility);
        settings.Accessibility.Sanitize();
        settings.Accessibility.Apply();
        settings.Save();
    }
}
