using System.Collections;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>The background page of the skins frame: a grid of the board's backgrounds, the chosen one marked.</summary>
public class SkinCollectionSubMenu : BaseUIMenu
{
    public List<Button> skins = new();

    /// <summary>Entry i − 1 marks background i.</summary>
    public List<SceneObject> Images = new();

    public int last_chosen = 1;

    private float dur = MenuPopAnimation.GrowTime;
    private float dur2 = MenuPopAnimation.SettleTime;

    public SkinCollectionSubMenu()
    {
        _UILayer = eUILayer.Popup;
    }

    protected override void Awake() => GameEventSystem.current.onSkinControl += Animate;

    protected override void OnDestroy()
    {
        if (GameEventSystem.current is { } hub)
        {
            hub.onSkinControl -= Animate;
        }
    }

    protected override void Start() => CollectionMarks.Show(Images, last_chosen, true);

    /// <summary>The frame's signal: pop in (true) or out (false).</summary>
    public int Animate(bool popup)
    {
        if (Owner.ActiveInHierarchy)
        {
            StartRoutine(popup ? PopUpAnimation() : PopOutAnimation());
        }
        return 0;
    }

    /// <summary>Bound to the picture buttons, each with its background number.</summary>
    public void ChangeSkin(int i)
    {
        if (i == last_chosen)
        {
            return;
        }
        CollectionMarks.Show(Images, i, true);
        CollectionMarks.Show(Images, last_chosen, false);
        BoardManager.instance.ResetBG(i);
        last_chosen = i;
    }

    /// <summary>Esc belongs to the frame this page lies in.</summary>
    public override void HandleSafeChoice() => CanvasManager.IsSpecificUIShown(GlobalInfor.SkinMenu)?.HandleSafeChoice();

    public IEnumerator PopUpAnimation() => MenuPopAnimation.PopUpAnimation(this, Page, blockInput: false, dur, dur2);

    public IEnumerator PopOutAnimation() => MenuPopAnimation.PopOutAnimation(this, Page, blockInput: false, dur2);

    private RectTransform Page => Owner.GetComponent<RectTransform>()!;
}
