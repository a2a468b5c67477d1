using System.Collections;
using Threefold.Engine;
using Threefold.Engine.UI;
using Vorrel.UI;

namespace Threefold;

/// <summary>The tile-set page of the skins frame: the five picture sets, the chosen one marked.</summary>
public class ThemeCollectionSubMenu : BaseUIMenu
{
    public List<Button> themes = new();

    /// <summary>Entry i − 1 marks picture set i.</summary>
    public List<SceneObject> Images = new();

    public int last_chosen = 1;

    private float dur = MenuPopAnimation.GrowTime;
    private float dur2 = MenuPopAnimation.SettleTime;

    public ThemeCollectionSubMenu()
    {
        _UILayer = eUILayer.Popup;
    }

    protected override void Awake() => GameEventSystem.current.onThemeControl += Animate;

    protected override void OnDestroy()
    {
        if (GameEventSystem.current is { } hub)
        {
            hub.onThemeControl -= Animate;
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

    /// <summary>Bound to the picture buttons, each with its set number.</summary>
    public void ChangeTheme(int i)
    {
        if (i == last_chosen)
        {
            return;
        }
        CollectionMarks.Show(Images, i, true);
        CollectionMarks.Show(Images, last_chosen, false);
        BoardManager.instance.ResetCharacter(i);
        last_chosen = i;
    }

    /// <summary>Esc belongs to the frame this page lies in.</summary>
    public override void HandleSafeChoice() => CanvasManager.IsSpecificUIShown(GlobalInfor.SkinMenu)?.HandleSafeChoice();

    public IEnumerator PopUpAnimation() => MenuPopAnimation.PopUpAnimation(this, Page, blockInput: false, dur, dur2);

    public IEnumerator PopOutAnimation() => MenuPopAnimation.PopOutAnimation(this, Page, blockInput: false, dur2);

    private RectTransform Page => Owner.GetComponent<RectTransform>()!;
}
