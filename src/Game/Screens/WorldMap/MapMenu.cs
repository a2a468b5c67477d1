using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The world map: every world of the world table in a scrolling list, the reached ones open with
/// their stars, the later ones locked, a flag on the player's world. A world opens its level
/// select; the map stays open beneath it.
/// </summary>
public class MapMenu : BaseUIMenu
{
    public const string MissingSummary = "Bugged";

    public Button Back = null!;
    public Button Skin = null!;
    public Button currentWorld = null!;
    public Text Process = null!;
    public Text AllStar = null!;
    public List<SceneObject> BG = new();
    public List<SceneObject> Locks = new();
    public List<SceneObject> Stars = new();
    public List<SceneObject> Flags = new();
    public List<SceneObject> Buttons = new();

    /// <summary>The list of worlds, brought round to the player's world on every opening.</summary>
    public ScrollRect? Scroll;

    public CheckPoint? lv;

    /// <summary>The size the layout gives the position label; longer texts get a smaller one.</summary>
    private int authoredProcessSize;
    public List<string> memo = new();
    public int currentFlag = -1;

    public MapMenu()
    {
        _UILayer = eUILayer.Menu;
    }

    private static GameData Data => GameData.I;

    protected override void Start()
    {
        Back.OnClick.AddListener(BackToFront);
        Skin.OnClick.AddListener(ToSkinMenu);
        currentWorld.OnClick.AddListener(() => GotoActionPhase(Data.GetWorld()));
        for (var a = 0; a < Buttons.Count; a++)
        {
            var world = a + 1;
            Buttons[a].GetComponent<Button>()?.OnRefused.AddListener(() => LockedNotice.ForWorld(world));
        }
        lv = Utility.ReadCheckPoint();
    }

    public override void Init(object[]? initParams)
    {
        if (BG.Count != Locks.Count)
        {
            return;
        }
        memo = new List<string>();
        var world = Data.GetWorld();
        for (var a = 0; a < BG.Count; a++)
        {
            var open = a < world;
            BG[a].SetActive(open);
            Locks[a].SetActive(!open);
            Buttons[a].GetComponent<Button>()!.Interactable = open;
            Stars[a].SetActive(open);
            if (open)
            {
                SetStar(a);
            }
        }
        var complete = WorldProgress.IsEveryWorldComplete(world);
        ShowFitted(Process, complete ? WorldProgress.AllWorldsCompleteText : ScreenText.WorldAndLevel(world, Data.GetLevel()));
        AllStar.Value = ScreenText.Number(Data.GetStar().Sum());
        if (currentFlag >= 0 && currentFlag < Flags.Count)
        {
            Flags[currentFlag].SetActive(false);
        }
        // Past the last world there is no world to mark and none to continue in.
        currentFlag = -1;
        if (world >= 1 && world <= Flags.Count)
        {
            Flags[world - 1].SetActive(true);
            currentFlag = world - 1;
        }
        currentWorld.Owner.SetActive(!complete);
        BringIntoView(Math.Clamp(world, 1, Math.Max(Buttons.Count, 1)) - 1);
    }

    /// <summary>Opens the level select of <paramref name="world"/> over the map.</summary>
    public void GotoActionPhase(int world)
    {
        lv ??= Utility.ReadCheckPoint();
        var counts = lv.NumberOfLevel;
        if (world < 1 || world > counts.Count)
        {
            // No such world (the frontier after the last one): nothing to open.
            EngineLog.Warning("The map has no world " + ScreenText.Number(world) + " to open.");
            return;
        }
        var first = 1;
        for (var w = 0; w < world - 1 && w < counts.Count; w++)
        {
            first += counts[w];
        }
        var summary = world - 1 < memo.Count ? memo[world - 1] : MissingSummary;
        CanvasManager.Push(GlobalInfor.MainMenu, new object[] { world, counts[world - 1], first, summary });
    }

    /// <summary>Fills the star summary of world <paramref name="n"/> + 1 and remembers it.</summary>
    public void SetStar(int n)
    {
        lv ??= Utility.ReadCheckPoint();
        var counts = lv.NumberOfLevel;
        if (n >= counts.Count)
        {
            return;
        }
        var k = counts[n];
        var f = 0;
        for (var w = 0; w < n; w++)
        {
            f += counts[w];
        }
        var stars = Data.GetStar();
        if (f >= stars.Count)
        {
            return;
        }
        var total = 0;
        for (var i = f; i < f + k && i < stars.Count; i++)
        {
            total += stars[i];
        }
        var summary = ScreenText.Number(total) + "/" + ScreenText.Number(3 * k);
        if (Stars[n].GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Value = summary;
        }
        memo.Add(summary);
    }

    public void BackToFront()
    {
        Pop();
        CanvasManager.Push(GlobalInfor.FrontMenu, null);
    }

    /// <summary>Esc goes back to the front screen, as the back button does.</summary>
    public override void HandleSafeChoice() => BackToFront();

    public void ToSkinMenu() => CanvasManager.Push(GlobalInfor.SkinMenu, null);

    /// <summary>Scrolls so that the world's entry sits in the middle of the list, as far as the list allows.</summary>
    private void BringIntoView(int index)
    {
        if (Scroll?.Content is null || index < 0 || index >= Buttons.Count)
        {
            return;
        }
        var item = Buttons[index].GetComponent<RectTransform>();
        if (item is null)
        {
            return;
        }
        var view = Scroll.Viewport.GetScreenRect();
        var target = item.GetScreenRect();
        var factor = Canvas.ScaleFactorFor(Scene.Screen);
        if (factor <= 0f)
        {
            return;
        }
        // Screen pixels run downwards, canvas units upwards.
        var shift = (target.Center.Y - view.Center.Y) / factor;
        Scroll.ScrollBy(new Vector2(0f, shift));
    }

    /// <summary>Sets a one-line label, shrinking its font as far as needed to keep the text inside it.</summary>
    private void ShowFitted(Text label, string value)
    {
        if (authoredProcessSize == 0)
        {
            authoredProcessSize = label.FontSize;
        }
        label.FontSize = authoredProcessSize;
        label.Value = value;
        var room = label.RectTransform.Rect.Width;
        var needed = label.PreferredWidth;
        if (needed > room && room > 0f)
        {
            label.FontSize = Math.Max(1, (int)(authoredProcessSize * room / needed));
        }
    }

}
