using System.Collections;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The settings screen: music and sound switches, the way to the skins and themes frame and the
/// game's version. The switch states live in this instance, which the menu stack keeps, and in
/// the sound manager; nothing is saved, so every start begins with both on.
/// </summary>
public class SettingMenu : BaseUIMenu
{
    public Button Back = null!;
    public Button Skin = null!;

    /// <summary>Carries a button; its first child shows the on look, that child's first child the off look.</summary>
    public SceneObject music = null!;

    public SceneObject sound = null!;
    public bool Music = true;
    public bool Sound = true;
    public Image BG = null!;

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
        Back.onClick.AddListener(BackToFront);
        Skin.onClick.AddListener(ToSkinMenu);
        music.GetComponent<Button>()!.onClick.AddListener(SetMusic);
        sound.GetComponent<Button>()!.onClick.AddListener(SetSound);
        ShowLook(music, true);
        ShowLook(sound, true);
        version.text = "Version " + PlatformServices.Version;
    }

    public override void Init(object[]? initParams) => StartRoutine(PopUpAnimation());

    public IEnumerator PopUpAnimation() => MenuPopAnimation.PopUpAnimation(this, BG.rectTransform, true, dur, dur2);

    public IEnumerator PopOutAnimation() => MenuPopAnimation.PopOutAnimation(this, BG.rectTransform, true, dur2);

    public void BackToFront() => StartRoutine(PopOutAnimation());

    /// <summary>Esc closes the screen, as its close button does.</summary>
    public override void HandleSafeChoice() => BackToFront();

    /// <summary>The frame opens over this screen, which stays open underneath.</summary>
    public void ToSkinMenu() => CanvasManager.Push(GlobalInfor.SkinMenu, null);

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
