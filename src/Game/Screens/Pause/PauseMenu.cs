using System.Collections;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The pause screen over a level: continue, restart, home, and the skins and themes frame. The
/// level timer stays paused while it is open; its click plays whatever the sound switch says.
/// </summary>
public class PauseMenu : BaseUIMenu, IPlaysOwnButtonSound
{
    public const string ClickSoundPath = "Audio/button";

    public Button _Continue = null!;
    public Button _Restart = null!;
    public Button _Theme = null!;
    public Button _Home = null!;
    public Text _Level = null!;
    public int Level = 1;
    public AudioClip? click;

    /// <summary>Made when the screen first runs, so the layout does not bind it.</summary>
    public AudioSource? audioSource { get; private set; }

    public Image BG = null!;

    private float dur = MenuPopAnimation.GrowTime;
    private float dur2 = MenuPopAnimation.SettleTime;

    public PauseMenu()
    {
        _UILayer = eUILayer.Menu;
    }

    private static BoardManager Board => BoardManager.instance;

    protected override void Start()
    {
        _Continue.OnClick.AddListener(Continue);
        _Restart.OnClick.AddListener(Restart);
        _Home.OnClick.AddListener(BackToHome);
        _Theme.OnClick.AddListener(ToTheme);
        audioSource = AddComponent<AudioSource>();
        click ??= Resources.Load<AudioClip>(ClickSoundPath);
    }

    public override void Init(object[]? initParams)
    {
        Level = initParams is null ? 1 : (int)initParams[0];
        _Level.Value = ScreenText.WorldAndLevel(Board.world, Board.level);
        StartRoutine(PopUpAnimation());
    }

    public IEnumerator PopUpAnimation() => MenuPopAnimation.PopUpAnimation(this, BG.RectTransform, true, dur, dur2);

    public IEnumerator PopOutAnimation() => MenuPopAnimation.PopOutAnimation(this, BG.RectTransform, true, dur2);

    /// <summary>Esc goes back to the level, as Continue does.</summary>
    public override void HandleSafeChoice() => Continue();

    /// <summary>Resumes the timer unconditionally, also before the level's first triple.</summary>
    public void Continue()
    {
        PlayClick();
        Pop();
        GameEventSystem.current.TimeControl(TimerAction.Resume);
    }

    /// <summary>The same level again, with a fresh timer that waits for the first triple.</summary>
    public void Restart()
    {
        AdsManager.ShowInterstitialIfPlaced();
        PlayClick();
        PlayFlow.LeaveLevel(this, GlobalInfor.GamePlayMenu, new object[] { Level }, TimerRestart.BeforeNextScreen);
    }

    public void BackToHome()
    {
        PlayClick();
        PlayFlow.LeaveLevelForHome(this);
    }

    /// <summary>The frame opens over this screen; the level stays paused underneath.</summary>
    public void ToTheme()
    {
        PlayClick();
        CanvasManager.Push(GlobalInfor.SkinMenu, null);
    }

    private void PlayClick() => audioSource?.PlayOneShot(click);
}
