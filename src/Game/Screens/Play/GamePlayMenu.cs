using System.Collections;
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The screen over the board while a level is played: caption, pause, the three boosters with
/// their stock badges, and the time bar. Opening it starts the level; it stays open under the
/// pause, store, win and lose screens until one of them leaves the level.
/// </summary>
public class GamePlayMenu : BaseUIMenu
{
    /// <summary>The store's coin page, where a booster at zero sends the player.</summary>
    public const int StoreCoinPage = 2;

    /// <summary>Seconds during which a second shuffle tap is ignored.</summary>
    public const float ShuffleCooldown = 1.5f;

    public const int UndoChoice = 1;
    public const int ShuffleChoice = 2;
    public const int HintChoice = 3;

    public Button _Pause = null!;
    public Button _Undo = null!;
    public SceneObject undoNumber = null!;
    public Button _Refresh = null!;
    public SceneObject refreshNumber = null!;
    public Button _Hint = null!;
    public SceneObject hintNumber = null!;
    public Text _Level = null!;
    public int Level = 1;
    public float Refresh_Timer;

    /// <summary>Takes the purchase handler off the hub it was put on.</summary>
    private Action? unsubscribe;

    private Vector2? undoRest;
    private double undoShakeEnds;

    private RectTransform UndoRect => _Undo.Owner.GetComponent<RectTransform>()!;

    public GamePlayMenu()
    {
        _UILayer = eUILayer.Menu;
    }

    private static BoardManager Board => BoardManager.instance;

    private static GameData Data => GameData.I;

    protected override void Awake()
    {
        var hub = GameEventSystem.current;
        if (hub is not null)
        {
            hub.onBoosterPurchaseUpdateUI += BoosterUpdate;
            unsubscribe = () => hub.onBoosterPurchaseUpdateUI -= BoosterUpdate;
        }
    }

    protected override void OnDestroy()
    {
        unsubscribe?.Invoke();
        unsubscribe = null;
    }

    protected override void Start()
    {
        undoRest = UndoRect.AnchoredPosition;
        _Pause.OnClick.AddListener(Pause);
        _Undo.OnClick.AddListener(Undo);
        _Refresh.OnClick.AddListener(Refresh);
        _Hint.OnClick.AddListener(Hint);
    }

    public override void Init(object[]? initParams)
    {
        Level = initParams is null ? 1 : (int)initParams[0];
        // A shake cut short when the screen closed leaves the button where it was.
        if (undoRest is { } rest)
        {
            UndoRect.AnchoredPosition = rest;
            undoShakeEnds = 0;
        }
        _Level.Value = "Level " + ScreenText.WorldAndLevel(Board.world, Board.level);
        ShowCount(undoNumber, Data.GetUndo());
        ShowCount(refreshNumber, Data.GetShuffle());
        ShowCount(hintNumber, Data.GetHint());
        Board.StartNewGame(Level);
        if (Board.StartProblem is { } problem)
        {
            ScreenNotice.Show(_Level.Value + " cannot be played: " + problem);
            StartRoutine(LeaveUnplayableLevel());
        }
    }

    /// <summary>
    /// Back to the front screen, from where the player can go on. A frame later: this screen is
    /// still being opened when the level start fails.
    /// </summary>
    private IEnumerator LeaveUnplayableLevel()
    {
        yield return null;
        Pop();
        if (CanvasManager.GetCurrentMenuByLayer(eUILayer.Menu) is null)
        {
            CanvasManager.Push(GlobalInfor.FrontMenu, null);
        }
    }

    protected override void Update()
    {
        if (Refresh_Timer > 0f)
        {
            Refresh_Timer -= Clock.DeltaTime;
        }
        var input = Scene.Input;
        if ((input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.U) || input.GetKeyDown(Key.S) || input.GetKeyDown(Key.H))
            && CanvasManager.GetCurrentMenu(eUILayer.AlwaysOnTop) == this && CanvasManager.MenusTakeKeys())
        {
            Keys(input);
        }
    }

    /// <summary>
    /// Space pauses, unless the keyboard's ring is on the board: then Space takes the tile under
    /// it (the navigator does that). U, S and H press the boosters' buttons, for a level in play.
    /// </summary>
    private void Keys(InputState input)
    {
        if (input.GetKeyDown(Key.Space) && Scene.FindObjectOfType<KeyboardNavigator>() is not { RingOnField: true })
        {
            PauseIfPlaying();
            return;
        }
        if (!Board.IsPlaying() || Board.AlreadyWon || Board.AlreadyLost)
        {
            return;
        }
        // As a press on the button, so it sounds and answers as the button does.
        var button = input.GetKeyDown(Key.U) ? _Undo : input.GetKeyDown(Key.S) ? _Refresh : input.GetKeyDown(Key.H) ? _Hint : null;
        if (button is not null && Scene.PointerRouter is UiPointerRouter router)
        {
            router.Submit(button);
        }
    }

    /// <summary>Esc pauses the level, as the pause button does.</summary>
    public override void HandleSafeChoice() => PauseIfPlaying();

    /// <summary>A player who leaves the window (another window, minimised) finds the level paused on return.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && CanvasManager.GetCurrentMenuByLayer(eUILayer.Menu) == this && !CanvasManager.IsPopupShown())
        {
            PauseIfPlaying();
        }
    }

    /// <summary>The keyboard and the window pause only a level still in play: a decided one is about to show its result.</summary>
    private void PauseIfPlaying()
    {
        if (Board.IsPlaying() && !Board.AlreadyWon && !Board.AlreadyLost)
        {
            Pause();
        }
    }

    public void Pause()
    {
        CanvasManager.Push(GlobalInfor.PauseMenu, new object[] { Level });
        GameEventSystem.current.TimeControl(TimerAction.Pause);
    }

    public void Undo()
    {
        if (Data.GetUndo() == 0)
        {
            OpenCoinStore();
            return;
        }
        if (!Board.UndoRecord())
        {
            // Nothing to take back: the button shakes its head.
            if (Clock.Time >= undoShakeEnds)
            {
                undoShakeEnds = Clock.Time + Shake.Seconds;
                StartRoutine(Shake.Rect(UndoRect, undoRest ??= UndoRect.AnchoredPosition, () => (float)Clock.Time));
            }
            return;
        }
        Data.UseUndo();
        Save();
        ShowCount(undoNumber, Data.GetUndo());
    }

    public void Refresh()
    {
        if (Data.GetShuffle() == 0)
        {
            OpenCoinStore();
            return;
        }
        if (Refresh_Timer > 0f)
        {
            return;
        }
        Refresh_Timer = ShuffleCooldown;
        Board.Refresh();
        Data.UseShuffle();
        Save();
        ShowCount(refreshNumber, Data.GetShuffle());
    }

    public void Hint()
    {
        if (Data.GetHint() == 0)
        {
            OpenCoinStore();
            return;
        }
        Board.Hint();
        Data.UseHint();
        Save();
        ShowCount(hintNumber, Data.GetHint());
    }

    /// <summary>A purchase in the store brings the badge of the bought kind up to date.</summary>
    public int BoosterUpdate(int choice)
    {
        switch (choice)
        {
            case UndoChoice:
                ShowCount(undoNumber, Data.GetUndo());
                break;
            case ShuffleChoice:
                ShowCount(refreshNumber, Data.GetShuffle());
                break;
            case HintChoice:
                ShowCount(hintNumber, Data.GetHint());
                break;
        }
        return 0;
    }

    /// <summary>The store's notice, the first time a booster ran out: where coins come from.</summary>
    public const string CoinsLine = "Win levels to earn coins, then buy boosters here";

    public const float CoinsLineSeconds = 4f;

    private static void OpenCoinStore()
    {
        CanvasManager.Push(GlobalInfor.StoreMenu, new object[] { StoreCoinPage });
        GameEventSystem.current.TimeControl(TimerAction.Pause);
        var tips = DesktopSettings.Current.Tips;
        if (!tips.CoinsTold)
        {
            tips.CoinsTold = true;
            DesktopSettings.Current.Save();
            CanvasManager.Push(GlobalInfor.MessageMenu, new object[] { CoinsLine, StoreSubCoinMenu.NoticeRiseTime, CoinsLineSeconds });
        }
    }

    private static void Save() => SaveGameManager.I.Save(true, true, true);

    /// <summary>A badge shows a stock above zero; at zero it is hidden and the button opens the store.</summary>
    private static void ShowCount(SceneObject badge, int count)
    {
        if (count == 0)
        {
            badge.SetActive(false);
            return;
        }
        badge.SetActive(true);
        badge.Children[0].GetComponent<Text>()!.Value = ScreenText.Number(count);
    }

}
