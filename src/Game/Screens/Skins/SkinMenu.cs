using System.Collections;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The skins and themes frame: tab 1 the background page, tab 2 the tile-set page, each a menu of
/// its own. It reopens on the tab it was closed on, and its page pops in and out with it.
/// </summary>
public class SkinMenu : BaseUIMenu
{
    public const int SkinTab = 1;
    public const int ThemeTab = 2;

    public Button? Back;
    public int currentToggle = SkinTab;

    /// <summary>
    /// The tab toggles' group turns the skin tab on when it first settles; that call only repeats
    /// the state the frame opened with, so the first call is dropped.
    /// </summary>
    public bool first = true;

    public Image? BG;

    private float dur = MenuPopAnimation.GrowTime;
    private float dur2 = MenuPopAnimation.SettleTime;

    public SkinMenu()
    {
        _UILayer = eUILayer.Menu;
    }

    protected override void Start() => Back?.OnClick.AddListener(BackToMap);

    public void BackToMap() => StartRoutine(PopOutAnimation());

    /// <summary>Esc closes the frame, as its close button does.</summary>
    public override void HandleSafeChoice() => BackToMap();

    public override void Init(object[]? initParams)
    {
        StartRoutine(PopUpAnimation());
        if (currentToggle == ThemeTab)
        {
            CanvasManager.Push(GlobalInfor.ThemeCollectionSubMenu, null);
            GameEventSystem.current.ThemeControl(true);
        }
        else if (currentToggle == SkinTab)
        {
            CanvasManager.Push(GlobalInfor.SkinCollectionSubMenu, null);
            GameEventSystem.current.SkinControl(true);
        }
    }

    /// <summary>Bound to the tab toggles: 1 backgrounds, 2 tile sets.</summary>
    public void Toggle(int ID)
    {
        if (first)
        {
            first = false;
            return;
        }
        if (ID == currentToggle)
        {
            return;
        }
        if (ID == ThemeTab)
        {
            CanvasManager.Pop(GlobalInfor.SkinCollectionSubMenu);
            CanvasManager.Push(GlobalInfor.ThemeCollectionSubMenu, null);
        }
        else if (ID == SkinTab)
        {
            CanvasManager.Pop(GlobalInfor.ThemeCollectionSubMenu);
            CanvasManager.Push(GlobalInfor.SkinCollectionSubMenu, null);
        }
        currentToggle = ID;
    }

    public IEnumerator PopUpAnimation() => MenuPopAnimation.PopUpAnimation(this, Panel, blockInput: true, dur, dur2);

    public IEnumerator PopOutAnimation()
    {
        var tab = currentToggle;
        return MenuPopAnimation.PopOutAnimation(
            this,
            Panel,
            blockInput: true,
            dur2,
            afterBlock: () =>
            {
                if (tab == ThemeTab)
                {
                    GameEventSystem.current.ThemeControl(false);
                }
                else
                {
                    GameEventSystem.current.SkinControl(false);
                }
            },
            afterPop: () => CanvasManager.Pop(tab == ThemeTab ? GlobalInfor.ThemeCollectionSubMenu : GlobalInfor.SkinCollectionSubMenu));
    }

    private RectTransform Panel => (BG ?? throw new InvalidOperationException("The skin frame has no panel.")).RectTransform;
}
