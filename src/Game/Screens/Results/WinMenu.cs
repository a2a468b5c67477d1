using System.Collections;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The screen of a won level: stars and coin reward, and the way on. Progress is recorded and
/// saved as soon as the screen opens, so leaving the game from here keeps it.
/// </summary>
public class WinMenu : BaseUIMenu
{
    public List<SceneObject> Stars = new();
    public Button _Next = null!;
    public Button _Replay = null!;
    public Button _Back = null!;
    public Text _Level = null!;
    public Text _Star = null!;
    public Text _Coin = null!;
    public int Level = 1;
    public Image BG = null!;

    private float dur = MenuPopAnimation.GrowTime;
    private float dur2 = MenuPopAnimation.SettleTime;

    public WinMenu()
    {
        _UILayer = eUILayer.Menu;
    }

    private static BoardManager Board => BoardManager.instance;

    protected override void Start()
    {
        _Back.onClick.AddListener(BackToMain);
        _Replay.onClick.AddListener(Replay);
        _Next.onClick.AddListener(NextLevel);
    }

    public override void Init(object[]? initParams)
    {
        ScreensOverTheLevel.Close();
        Level = initParams is null ? 1 : (int)initParams[0];
        var board = Board;
        _Star.text = ScreenText.Decimal(board.star) + " Star";
        for (var i = 0; i < Stars.Count; i++)
        {
            Stars[i].SetActive(i < board.star);
        }
        StartRoutine(PopUpAnimation());

        var table = Utility.ReadCheckPoint();
        var reward = table.NumberOfCoin[board.world - 1];
        _Coin.text = ScreenText.Decimal(reward);
        var data = GameData.I;
        data.AddCoin(reward);
        if (board.world == data.GetWorld() && board.level == data.GetLevel())
        {
            var lastOfWorld = board.level == table.NumberOfLevel[board.world - 1];
            if (lastOfWorld)
            {
                data.LevelUp(board.world + 1, 1);
            }
            else
            {
                data.LevelUp(board.world, board.level + 1);
            }
            data.AddStar(board.star);
        }
        else
        {
            data.AddOldStar(Level, board.star);
        }
        SaveGameManager.I.Save(true, true, true);
    }

    public IEnumerator PopUpAnimation() => MenuPopAnimation.PopUpAnimation(this, BG.rectTransform, true, dur, dur2);

    public IEnumerator PopOutAnimation() => MenuPopAnimation.PopOutAnimation(this, BG.rectTransform, true, dur2);

    /// <summary>After the last level there is nothing to start, so the way on leads home.</summary>
    public void NextLevel()
    {
        if (Level + 1 > Utility.MaxAbsoluteLevel)
        {
            BackToMain();
            return;
        }
        var board = Board;
        if (board.level == Utility.ReadCheckPoint().NumberOfLevel[board.world - 1])
        {
            board.world += 1;
            board.level = 1;
        }
        else
        {
            board.level += 1;
        }
        PlayFlow.LeaveLevel(this, GlobalInfor.GamePlayMenu, new object[] { Level + 1 }, TimerRestart.BeforeNextScreen);
    }

    /// <summary>The restart comes after the push, so a level replayed from here is timed from its start.</summary>
    public void Replay()
    {
        AdsManager.ShowInterstitialIfPlaced();
        PlayFlow.LeaveLevel(this, GlobalInfor.GamePlayMenu, new object[] { Level }, TimerRestart.AfterNextScreen);
    }

    public void BackToMain() => PlayFlow.LeaveLevelForHome(this);
}
