using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>
/// The store frame: two tabs, each a page of its own on the menu stack (tab 1 the store page, tab 2
/// the coin page where boosters are bought). The frame pops in and out with its open page.
/// </summary>
public class StoreMenu : BaseUIMenu
{
    public const int StoreTab = 1;
    public const int CoinTab = 2;

    public Button? Back;
    public int currentToggle = StoreTab;
    public SceneObject? store;
    public SceneObject? coin;
    public bool first = true;
    public int prev = StoreTab;
    public Image? BG;

    private float dur = MenuPopAnimation.GrowTime;
    private float dur2 = MenuPopAnimation.SettleTime;

    public StoreMenu()
    {
        _UILayer = eUILayer.Menu;
    }

    protected override void Start() => Back?.OnClick.AddListener(BackToMap);

    public void BackToMap() => StartRoutine(PopOutAnimation());

    /// <summary>Esc closes the store, as its close button does.</summary>
    public override void HandleSafeChoice() => BackToMap();

    /// <summary>Opens on the tab in <paramref name="initParams"/>[0], the coin tab without parameters.</summary>
    public override void Init(object[]? initParams)
    {
        if (initParams is not null)
        {
            prev = currentToggle;
            currentToggle = (int)initParams[0];
        }
        else
        {
            currentToggle = CoinTab;
        }

        if (currentToggle == CoinTab)
        {
            OpenPage(GlobalInfor.StoreSubCoinMenu, GlobalInfor.StoreSubStoreMenu);
            SwitchOn(coin);
            GameEventSystem.current.onStoreCoinControl?.Invoke(true);
            StartRoutine(PopUpAnimation());
        }
        else if (currentToggle == StoreTab)
        {
            OpenPage(GlobalInfor.StoreSubStoreMenu, GlobalInfor.StoreSubCoinMenu);
            SwitchOn(store);
            GameEventSystem.current.onStoreStoreControl?.Invoke(true);
            StartRoutine(PopUpAnimation());
        }
    }

    /// <summary>Bound to the tab toggles: 1 the store page, 2 the coin page.</summary>
    public void Toggle(int ID)
    {
        if (ID == currentToggle)
        {
            return;
        }
        if (ID == StoreTab)
        {
            CanvasManager.Pop(GlobalInfor.StoreSubCoinMenu);
            CanvasManager.Push(GlobalInfor.StoreSubStoreMenu, null);
        }
        else if (ID == CoinTab)
        {
            CanvasManager.Pop(GlobalInfor.StoreSubStoreMenu);
            CanvasManager.Push(GlobalInfor.StoreSubCoinMenu, null);
        }
        currentToggle = ID;
    }

    public System.Collections.IEnumerator PopUpAnimation() =>
        MenuPopAnimation.PopUpAnimation(this, Panel, blockInput: true, dur, dur2);

    public System.Collections.IEnumerator PopOutAnimation()
    {
        var tab = currentToggle;
        return MenuPopAnimation.PopOutAnimation(
            this,
            Panel,
            blockInput: true,
            dur2,
            beforeBlock: () =>
            {
                if (tab == CoinTab)
                {
                    GameEventSystem.current.onStoreCoinControl?.Invoke(false);
                }
                else
                {
                    GameEventSystem.current.onStoreStoreControl?.Invoke(false);
                }
            },
            afterPop: () =>
            {
                CanvasManager.Pop(tab == CoinTab ? GlobalInfor.StoreSubCoinMenu : GlobalInfor.StoreSubStoreMenu);
                if (BoardManager.instance is { AlreadyFirstMatch: true })
                {
                    GameEventSystem.current.TimeControl(TimerAction.Resume);
                }
            });
    }

    private RectTransform Panel => (BG ?? throw new InvalidOperationException("The store has no panel.")).RectTransform;

    /// <summary>
    /// The requested page must end up open, whatever tab the store was closed on: a page that is
    /// not open is pushed (the first opening, a reopening on the same tab, and a reopening on the
    /// other tab, whose page the last tab switch closed), and the other tab's page is never left open.
    /// </summary>
    private void OpenPage(string page, string otherPage)
    {
        first = false;
        if (CanvasManager.IsSpecificUIShown(otherPage) is not null)
        {
            CanvasManager.Pop(otherPage);
        }
        if (CanvasManager.IsSpecificUIShown(page) is null)
        {
            CanvasManager.Push(page, null);
        }
    }

    private static void SwitchOn(SceneObject? tab)
    {
        if (tab?.GetComponent<Toggle>() is { } toggle)
        {
            toggle.IsOn = true;
        }
    }
}
