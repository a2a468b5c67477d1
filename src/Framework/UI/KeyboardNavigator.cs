using System.Numerics;
using Threefold.Engine;
using Threefold.Engine.UI;

namespace Vorrel.UI;

/// <summary>
/// Play without a pointer. Tab and Shift+Tab walk the controls a press would reach in reading
/// order, the arrows step to the nearest one that way (a focused slider takes left and right),
/// Enter presses the one in focus. While a field (the board) is in play the arrows move its
/// focus instead, and Enter or Space take what it is on; Tab still walks the screen's buttons.
/// <para>
/// A clearly drawn ring shows the focus from the first key on and goes when the pointer moves or
/// presses, so a mouse player never sees it. The first key only shows the ring where it lands;
/// after that every key acts. Nothing is taken while a blocker, a full-screen advert or the
/// loading overlay covers the screen, or the window is in the background.
/// </para>
/// </summary>
public sealed class KeyboardNavigator : Component
{
    /// <summary>In front of the menus and the banner, behind a full-screen advert and the notices.</summary>
    public const int SortOrder = Threefold.Platform.Ads.AdLayer.BannerSortOrder + 40;

    public const string RingName = "FocusRing";

    /// <summary>How far the ring stands off what it surrounds, in reference pixels: its line lies wholly outside.</summary>
    public const float RingMargin = 26f;

    /// <summary>The ring's picture (nine-sliced by <see cref="ringBorder"/>); set by the scene.</summary>
    public Sprite? ringSprite;

    /// <summary>The picture pixels of each corner, left, top, right, bottom.</summary>
    public Vector4 ringBorder = new(56f, 56f, 56f, 56f);

    private RectTransform ring = null!;
    private Image ringImage = null!;
    private Selectable? focused;
    private IKeyboardField? board;
    private bool onField;
    private bool shown;
    private Vector2 pointer;
    private int menusSeen;
    private List<IKeyboardField>? fields;

    /// <summary>Whether the ring shows (the keyboard was used since the pointer last moved).</summary>
    public bool Shown => shown;

    /// <summary>The control in focus, or null (none yet, or the focus is on the field).</summary>
    public Selectable? Focused => onField ? null : focused;

    /// <summary>The ring is on the field and shows: Space is the field's then, not the screen's.</summary>
    public bool RingOnField => shown && onField && board is { Active: true };

    /// <summary>Where the ring is drawn, in screen pixels (what it surrounds and its margin), or null when it is not drawn.</summary>
    public Rect? RingRect { get; private set; }

    protected override void Awake()
    {
        Owner.GetOrAddRectTransform();
        AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        ring = UiElements.Create(Scene, RingName, Owner);
        ring.AnchorMin = ring.AnchorMax = ring.Pivot = new Vector2(0.5f, 0.5f);
        ringImage = ring.Owner.AddComponent<Image>(i =>
        {
            i.Sprite = ringSprite;
            i.Type = ImageType.Sliced;
            i.Border = ringBorder;
            i.RaycastTarget = false;
        });
        ring.Owner.SetActive(false);
    }

    protected override void Update()
    {
        var input = Scene.Input;
        if (input.PointerPosition != pointer || input.PointerHeld)
        {
            // A pointer player: the ring goes until the next key.
            shown = false;
            pointer = input.PointerPosition;
        }
        if (!shown && !AnyKey(input))
        {
            // A pointer player's frame costs nothing more.
            Place(null);
            return;
        }
        if (!CanvasManager.MenusTakeKeys() || CanvasManager.IsSpecificUIShown(GlobalInfor.EmptyMenu) is not null)
        {
            Place(null);
            return;
        }
        board = ActiveField();
        var leftField = onField && board is null;
        if (leftField)
        {
            onField = false;
        }
        if (MenusChanged() || leftField)
        {
            // Another screen came up or went: keep the focus only where a press still reaches it,
            // and a player on the keyboard finds the ring on the new screen at once.
            if (!onField && focused is not null && !Reachable(focused))
            {
                focused = null;
            }
            if (shown && !onField && focused is null)
            {
                FocusFirst();
            }
        }
        Keys(input);
        Place(!shown ? null : onField ? board?.FocusRect : focused is { } control && Usable(control) ? RectOf(control).GetScreenRect() : null);
    }

    private static bool AnyKey(InputState input) =>
        input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || Arrow(input) is not null;

    private void Keys(InputState input)
    {
        var direction = Arrow(input);
        if (input.GetKeyDown(Key.Tab))
        {
            Walk(back: input.GetKey(Key.Shift));
        }
        else if (direction is { } way)
        {
            Step(way);
        }
        else if (input.GetKeyDown(Key.Enter) || (input.GetKeyDown(Key.Space) && RingOnField))
        {
            Press();
        }
    }

    private static FocusDirection? Arrow(InputState input) =>
        input.GetKeyDown(Key.Left) ? FocusDirection.Left
        : input.GetKeyDown(Key.Right) ? FocusDirection.Right
        : input.GetKeyDown(Key.Up) ? FocusDirection.Up
        : input.GetKeyDown(Key.Down) ? FocusDirection.Down
        : null;

    private void Walk(bool back)
    {
        var controls = Controls();
        if (controls.Count == 0)
        {
            return;
        }
        var order = FocusMoves.ReadingOrder(controls.Select(c => RectOf(c).GetScreenRect()).ToList());
        var at = !shown || onField || focused is null ? -1 : order.FindIndex(i => controls[i] == focused);
        int next;
        if (at < 0)
        {
            next = back ? order[^1] : order[0];
        }
        else
        {
            next = order[(at + (back ? order.Count - 1 : 1)) % order.Count];
        }
        Focus(controls[next]);
    }

    private void Step(FocusDirection way)
    {
        if (board is not null)
        {
            // On the board the arrows are the board's; the first one only shows where the ring is.
            if (shown && onField)
            {
                board.Move(way);
            }
            onField = true;
            shown = true;
            return;
        }
        if (!shown || focused is null || !Usable(focused))
        {
            FocusFirst();
            return;
        }
        if (focused is Slider slider && way is FocusDirection.Left or FocusDirection.Right)
        {
            slider.StepBy(way == FocusDirection.Left ? -1 : 1);
            return;
        }
        var controls = Controls().Where(c => c != focused).ToList();
        var from = RectOf(focused).GetScreenRect().Center;
        var next = FocusMoves.Nearest(from, controls.Select(c => RectOf(c).GetScreenRect().Center).ToList(), way);
        if (next >= 0)
        {
            Focus(controls[next]);
        }
    }

    private void Press()
    {
        if (!shown)
        {
            if (board is not null)
            {
                onField = true;
                shown = true;
            }
            else
            {
                FocusFirst();
            }
            return;
        }
        if (onField)
        {
            board?.Submit();
            return;
        }
        if (focused is { } control && Usable(control) && Scene.PointerRouter is UiPointerRouter router)
        {
            router.Submit(control);
        }
        else
        {
            FocusFirst();
        }
    }

    /// <summary>Where a screen starts: the control its layout marks first, else the first in reading order.</summary>
    private void FocusFirst()
    {
        if (board is not null)
        {
            onField = true;
            shown = true;
            return;
        }
        var controls = Controls();
        if (controls.Count == 0)
        {
            focused = null;
            return;
        }
        var marked = controls.LastOrDefault(c => c.FocusFirst);
        Focus(marked ?? controls[FocusMoves.ReadingOrder(controls.Select(c => RectOf(c).GetScreenRect()).ToList())[0]]);
    }

    private void Focus(Selectable control)
    {
        focused = control;
        onField = false;
        shown = true;
        // One inside a list is scrolled into sight.
        for (var o = control.Owner.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<ScrollRect>() is { } scroll && scroll.Enabled && o.ActiveInHierarchy)
            {
                scroll.ScrollTo(RectOf(control));
                break;
            }
        }
    }

    /// <summary>The menus' controls a press would reach now, and those of a list whose view a press reaches.</summary>
    private List<Selectable> Controls()
    {
        var found = new List<Selectable>();
        foreach (var control in Scene.FindObjectsOfType<Selectable>())
        {
            if (Usable(control) && Reachable(control))
            {
                found.Add(control);
            }
        }
        return found;
    }

    private static RectTransform RectOf(Selectable control) => control.Owner.GetComponent<RectTransform>()!;

    private static bool Usable(Selectable control) =>
        !control.IsDestroyed && control.Enabled && control.Owner.ActiveInHierarchy && control.Owner.GetComponent<RectTransform>() is not null;

    private bool Reachable(Selectable control)
    {
        if (Scene.PointerRouter is not UiPointerRouter router || !IsMenu(control.Owner))
        {
            return false;
        }
        for (var o = control.Owner.Parent; o is not null; o = o.Parent)
        {
            if (o.GetComponent<ScrollRect>() is { } scroll && scroll.Enabled && o.ActiveInHierarchy)
            {
                return router.RaycastAt(scroll.Viewport.GetScreenRect().Center) is { } viewHit && IsWithin(viewHit.Owner, o);
            }
        }
        return router.RaycastAt(RectOf(control).GetScreenRect().Center) is { } hit && IsWithin(hit.Owner, control.Owner);
    }

    /// <summary>Only the menus are walked: never an advert's or a notice's control.</summary>
    private static bool IsMenu(SceneObject obj) =>
        CanvasManager.UIRectTransform is { } ui && IsWithin(obj, ui.Owner);

    private static bool IsWithin(SceneObject obj, SceneObject ancestor)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The field that takes the keyboard now; the scene's fields are looked up once and again only when one has gone.</summary>
    private IKeyboardField? ActiveField()
    {
        if (fields is null || fields.Exists(f => f is Component { IsDestroyed: true }))
        {
            fields = Scene.FindObjectsOfType<IKeyboardField>();
        }
        return fields.Find(f => f.Active);
    }

    /// <summary>Whether a menu opened or closed since the last frame: counted cheaply, without walking the screen.</summary>
    private bool MenusChanged()
    {
        var seen = 0;
        foreach (var list in CanvasManager.OpenedUIStack)
        {
            seen = seen * 31 + list.Count;
            if (list.Count > 0)
            {
                seen = seen * 31 + list[^1].GetHashCode();
            }
        }
        var changed = seen != menusSeen;
        menusSeen = seen;
        return changed;
    }

    private void Place(Rect? around)
    {
        if (around is not { } rect || ringSprite is null)
        {
            RingRect = null;
            ring.Owner.SetActive(false);
            return;
        }
        ring.Owner.SetActive(true);
        var screen = Scene.Screen;
        var scale = Canvas.ScaleFactorFor(screen);
        var margin = RingMargin * scale;
        RingRect = new Rect(rect.X - margin, rect.Y - margin, rect.Width + 2f * margin, rect.Height + 2f * margin);
        ring.AnchoredPosition = new Vector2((rect.Center.X - screen.Width / 2f) / scale, (screen.Height / 2f - rect.Center.Y) / scale);
        ring.SizeDelta = new Vector2(rect.Width / scale + 2f * RingMargin, rect.Height / scale + 2f * RingMargin);
        ringImage.Sprite = ringSprite;
    }
}
