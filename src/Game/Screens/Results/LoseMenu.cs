using System.Collections;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The screen of a full bar: revive after a rewarded advert (play simply goes on beneath), replay
/// after an interstitial, or home. Neither advert is waited for.
/// </summary>
public class LoseMenu : BaseUIMenu
{
    /// <summary>Moves taken back by a revive, which frees that many bar slots.</summary>
    public const int ReviveUndos = 3;

    public Button _Revive = null!;
    public Button _Replay = null!;
    public Button _Back = null!;
    public Text _Level = null!;
    public int Level = 1;
    public Image BG = null!;

    private float dur = MenuPopAnimation.GrowTime;
    private float dur2 = MenuPopAnimation.SettleTime;

    public LoseMenu()
    {
        _UILayer = eUILayer.Menu;
    }

    private static BoardManager Board => BoardManager.instance;

    protected override void Start()
    {
        _Back.OnClick.AddListener(BackToMain);
        _Replay.OnClick.AddListener(Replay);
        _Revive.OnClick.AddListener(Revive);
    }

    public override void Init(object[]? initParams)
    {
        ScreensOverTheLevel.Close();
        Level = initParams is null ? 1 : (int)initParams[0];
        _Level.Value = ScreenText.WorldAndLevel(Board.world, Board.level);
        StartRoutine(PopUpAnimation());
        AudioManager.instance?.PlayEffect(Resources.Load<AudioClip>(LoseSoundPath));
    }

    public const string LoseSoundPath = "Audio/lose";

    public IEnumerator PopUpAnimation() => MenuPopAnimation.PopUpAnimation(this, BG.RectTransform, true, dur, dur2);

    public IEnumerator PopOutAnimation() => MenuPopAnimation.PopOutAnimation(this, BG.RectTransform, true, dur2);

    /// <summary>Granted whether or not an advert was there or watched; revives are not counted.</summary>
    public void Revive()
    {
        AdsManager.ShowRewardedIfPlaced("revive");
        var board = Board;
        board.bar?.Lighten();
        Pop();
        for (var i = 0; i < ReviveUndos; i++)
        {
            board.UndoRecord();
        }
        board.RewindLost();
        GameEventSystem.current.TimeControl(TimerAction.Resume);
    }

    public void Replay()
    {
        AdsManager.ShowInterstitialIfPlaced();
        PlayFlow.LeaveLevel(this, GlobalInfor.GamePlayMenu, new object[] { Level }, TimerRestart.BeforeNextScreen);
    }

    public void BackToMain() => PlayFlow.LeaveLevelForHome(this);
}
