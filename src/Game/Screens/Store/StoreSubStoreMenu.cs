using System.Collections;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>The store's first page: its contents are laid out in its resource; it only pops in and out.</summary>
public class StoreSubStoreMenu : BaseUIMenu
{
    private float dur = MenuPopAnimation.GrowTime;
    private float dur2 = MenuPopAnimation.SettleTime;

    public StoreSubStoreMenu()
    {
        _UILayer = eUILayer.Popup;
    }

    protected override void Awake() => GameEventSystem.current.onStoreStoreControl += PopUp;

    protected override void OnDestroy()
    {
        if (GameEventSystem.current is { } hub)
        {
            hub.onStoreStoreControl -= PopUp;
        }
    }

    /// <summary>The store frame's signal: pop in (true) or out (false).</summary>
    public int PopUp(bool popup)
    {
        // A closed page has nothing to show; the frame pushes it before it asks for the pop-in.
        if (Owner.ActiveInHierarchy)
        {
            StartRoutine(popup ? PopUpAnimation() : PopOutAnimation());
        }
        return 0;
    }

    /// <summary>Esc belongs to the frame this page lies in.</summary>
    public override void HandleSafeChoice() => CanvasManager.IsSpecificUIShown(GlobalInfor.StoreMenu)?.HandleSafeChoice();

    public IEnumerator PopUpAnimation() => MenuPopAnimation.PopUpAnimation(this, Page, blockInput: false, dur, dur2);

    public IEnumerator PopOutAnimation() => MenuPopAnimation.PopOutAnimation(this, Page, blockInput: false, dur2);

    private RectTransform Page => Owner.GetComponent<RectTransform>()!;
}
