using System.Collections;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The settings screen: music and sound switches with a volume slider each, the ways to the
/// accessibility page and to the skins and themes frame, and the game's version. The switch
/// states live in this instance, which the menu stack keeps, and in the sound manager; they are
/// not saved, so every start begins with both on. The volumes are kept in the desktop settings.
/// </summary>
public class SettingMenu : BaseUIMenu
{
    public Button Back = null!;
    public Button Skin = null!;

    /// <summary>Opens the accessibility page.</summary>
    public Button Access = null!;

    /// <summary>Carries a button; its first child shows the on look, that child's first child the off look.</summary>
    public SceneObject music = null!;

    public SceneObject sound = null!;
    public bool Music = true;
    public bool Sound = true;
    public Image BG = null!;

    public Slider musicVolume = null!;
    public Slider effectsVolume = null!;
    public Text musicPercent = null!;
    public Text effectsPercent = null!;

    /// <summary>Shows the game's version.</summary>
    public Text version = null!;

    private float dur = MenuPopAnimation.GrowTime;
    private float dur2 = MenuPopAnimation.SettleTime;

    public SettingMenu()
    {
        _UILayer = eUILayer.Menu;
    }

    protected override void Start()
    {
        Back.OnClick.AddListener(BackToFront);
        Skin.OnClick.AddListener(ToSkinMenu);
        Access.OnClick.AddListener(ToAccessibility);
        musicVolume.OnValueChanged.AddListener(v => SetVolume(v, music: true));
        effectsVolume.OnValueChanged.AddListener(v => SetVolume(v, music: false));
        music.GetComponent<Button>()!.OnClick.AddListener(SetMusic);
        sound.GetComponent<Button>()!.OnClick.AddListener(SetSound);
        ShowLook(music, true);
        ShowLook(sound, true);
        version.Value = "Version " + PlatformServices.Version;
    }

    public override void Init(object[]? initParams)
    {
        ShowVolumes();
        StartRoutine(PopUpAnimation());
    }

    public IEnumerator PopUpAnimation() => MenuPopAnimation.PopUpAnimation(this, BG.RectTransform, true, dur, dur2);

    public IEnumerator PopOutAnimation() => MenuPopAnimation.PopOutAnimation(this, BG.RectTransform, true, dur2);

    public void BackToFront() => StartRoutine(PopOutAnimation());

    /// <summary>Esc closes the screen, as its close button does.</summary>
    public override void HandleSafeChoice() => BackToFront();

    /// <summary>The frame opens over this screen, which stays open underneath.</summary>
    public void ToSkinMenu() => CanvasManager.Push(GlobalInfor.SkinMenu, null);

    /// <summary>The page opens over this screen, which stays open underneath.</summary>
    public void ToAccessibility() => CanvasManager.Push(GlobalInfor.AccessibilityMenu, null);

    /// <summary>A slider moved: the sound follows at once and the file keeps it.</summary>
    public void SetVolume(float value, bool music)
    {
        var settings = DesktopSettings.Current;
        var percent = (int)MathF.Round(value * SoundSettings.MaxVolume);
        if (music)
        {
            settings.Sound.MusicVolume = percent;
        }
        else
        {
            settings.Sound.EffectsVolume = percent;
        }
        settings.Sound.Apply();
        settings.Save();
        ShowVolumes();
    }

    private void ShowVolumes()
    {
        var sound = DesktopSettings.Current.Sound;
        musicVolume.SetValueWithoutNotify(sound.MusicVolume / (float)SoundSettings.MaxVolume);
        effectsVolume.SetValueWithoutNotify(sound.EffectsVolume / (float)SoundSettings.MaxVolume);
        musicPercent.Value = ScreenText.Percent(sound.MusicVolume);
        effectsPercent.Value = ScreenText.Percent(sound.EffectsVolume);
    }

    public void SetMusic()
    {
        var m = Music;
        ShowLook(music, !m);
        AudioManager.instance?.ChangeMusic();
        Music = !m;
    }

    public void SetSound()
    {
        var m = Sound;
        ShowLook(sound, !m);
        AudioManager.instance?.ChangeSound();
        Sound = !m;
    }

    /// <summary>Only the two images are switched; both objects stay active.</summary>
    private static void ShowLook(SceneObject toggle, bool on)
    {
        var onLook = toggle.Children[0];
        onLook.GetComponent<Image>()!.Enabled = on;
        onLook.Children[0].GetComponent<Image>()!.Enabled = !on;
    }
}
