using System.Collections;
using System.Globalization;
using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The level select of one world, laid over the world map: a grid of numbered buttons, five per
/// row, with each level's best stars; levels past the frontier of the player's world are locked.
/// The grid of the last shown world stays built and is refreshed when that world is shown again.
/// </summary>
public class MainMenu : BaseUIMenu
{
    public const int Columns = 5;

    public const int LockChild = 1;
    public const int FirstStarChild = 2;

    public const string OpenCellPath = "Sprites/ui/level_open";
    public const string CurrentCellPath = "Sprites/ui/level_current";

    public Button Exit = null!;
    public Template buttonPrefab = null!;
    public Image BG = null!;
    public Text Star = null!;

    /// <summary>The world's name above the grid.</summary>
    public Text? Title;

    /// <summary>The coin balance, top right like on every screen with coins.</summary>
    public Text? Coins;

    public int World = -100;
    public int NumberOfLevel;
    public int StartLevel;
    public float x;
    public float y;
    public float gap = 125f;
    public SceneObject[,]? buttons { get; set; }

    private float dur = MenuPopAnimation.GrowTime;
    private float dur2 = MenuPopAnimation.SettleTime;

    private Sprite? openCell;
    private Sprite? currentCell;

    public MainMenu()
    {
        _UILayer = eUILayer.Menu;
    }

    private static GameData Data => GameData.I;

    protected override void Awake()
    {
        // Reading the rectangle lays the panel out first, so its scene position is current.
        var panel = BG.RectTransform.Rect;
        var centre = BG.Transform.Position;
        x = centre.X + panel.Width * -0.275f;
        y = centre.Y + panel.Height * 0.2f;
        Exit.OnClick.AddListener(() => StartRoutine(PopOutAnimation()));
        openCell = Resources.Load<Sprite>(OpenCellPath);
        currentCell = Resources.Load<Sprite>(CurrentCellPath);
    }

    public override void Init(object[]? initParams)
    {
        if (initParams is null)
        {
            return;
        }
        Star.Value = (string)initParams[3];
        if ((int)initParams[0] == World)
        {
            if (buttons is null)
            {
                return;
            }
            RefreshButtons();
        }
        else
        {
            World = (int)initParams[0];
            NumberOfLevel = (int)initParams[1];
            StartLevel = (int)initParams[2];
            DeleteButton();
            DrawButton();
        }
        FillHeader();
        StartRoutine(PopUpAnimation());
    }

    /// <summary>Plays absolute level <paramref name="Level"/> of the shown world.</summary>
    public void GotoActionPhase(int Level)
    {
        Pop();
        if (BoardManager.instance is { } board)
        {
            board.world = World;
            board.level = Level - StartLevel + 1;
        }
        CanvasManager.Pop(GlobalInfor.MapMenu);
        CanvasManager.Push(GlobalInfor.GamePlayMenu, new object[] { Level });
    }

    public void DrawButton()
    {
        var rows = NumberOfLevel / Columns;
        buttons = new SceneObject[Columns, rows];
        for (var a = 0; a < Columns; a++)
        {
            for (var r = 0; r < rows; r++)
            {
                var button = Scene.Instantiate(buttonPrefab, Vector3.Zero, BG.Owner);
                var n = StartLevel + a + Columns * r;
                button.Name = "Level" + (Columns * r + a + 1).ToString(CultureInfo.InvariantCulture);
                button.Transform.Position = new Vector3(x + gap * a, y - gap * r, 0f);
                LabelOf(button).Value = ScreenText.Number(Columns * r + a + 1);
                button.GetComponent<Button>()!.OnClick.AddListener(() => GotoActionPhase(n));
                var world = World;
                var inWorld = Columns * r + a + 1;
                button.GetComponent<Button>()!.OnRefused.AddListener(() => LockedNotice.ForLevel(world, inWorld));
                buttons[a, r] = button;
                ShowStarsAndLock(button, a, r);
            }
        }
    }

    public void DeleteButton()
    {
        if (buttons is null)
        {
            return;
        }
        foreach (var button in buttons)
        {
            Scene.Destroy(button);
        }
        buttons = null;
    }

    public void PopOut() => StartRoutine(PopOutAnimation());

    /// <summary>Esc goes back to the world map, which lies underneath.</summary>
    public override void HandleSafeChoice() => PopOut();

    public IEnumerator PopUpAnimation() => MenuPopAnimation.PopUpAnimation(this, BG.RectTransform, true, dur, dur2);

    public IEnumerator PopOutAnimation() => MenuPopAnimation.PopOutAnimation(this, BG.RectTransform, true, dur2);

    private void RefreshButtons()
    {
        for (var a = 0; a < buttons!.GetLength(0); a++)
        {
            for (var r = 0; r < buttons.GetLength(1); r++)
            {
                var button = buttons[a, r];
                LabelOf(button).Value = ScreenText.Number(Columns * r + a + 1);
                button.Children[LockChild].SetActive(false);
                button.GetComponent<Button>()!.Interactable = true;
                ShowStarsAndLock(button, a, r);
            }
        }
    }

    /// <summary>Steps 6 and 7 of drawing a button: its best stars, then the lock past the frontier.</summary>
    private void ShowStarsAndLock(SceneObject button, int a, int r)
    {
        var n = StartLevel + a + Columns * r;
        var stars = Data.GetStar();
        if (n - 1 < stars.Count)
        {
            var earned = stars[n - 1];
            for (var k = 0; k < GameData.MaxStars; k++)
            {
                var slot = button.Children[FirstStarChild + k];
                slot.SetActive(true);
                if (k < earned)
                {
                    slot.Children[0].SetActive(true);
                }
            }
        }
        var numberInWorld = Columns * r + a;
        var playerWorld = World == Data.GetWorld();
        if (playerWorld && numberInWorld >= Data.GetLevel())
        {
            LabelOf(button).Value = "";
            button.Children[LockChild].SetActive(true);
            button.GetComponent<Button>()!.Interactable = false;
        }
        // The frontier level is the one to play next: it gets the highlighted cell.
        if (button.GetComponent<Image>() is { } cell)
        {
            var frontier = playerWorld && numberInWorld == Data.GetLevel() - 1;
            cell.Sprite = frontier ? currentCell ?? cell.Sprite : openCell ?? cell.Sprite;
        }
    }

    private void FillHeader()
    {
        if (Title is not null)
        {
            var names = Utility.ReadCheckPoint().Names;
            Title.Value = World >= 1 && World <= names.Count ? names[World - 1] : "";
        }
        if (Coins is not null)
        {
            Coins.Value = ScreenText.Number(Data.GetCoin());
        }
    }

    private static Text LabelOf(SceneObject button) =>
        button.GetComponentInChildren<Text>(includeInactive: true) ?? throw new InvalidOperationException("A level button has no label.");

}
