using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>
/// Routes pointer events to the user interface before the scene sees them.
/// <para>
/// A press goes to the topmost graphic that catches presses: canvases of the highest sort order
/// first, within a canvas the last drawn element under the point. Any such hit takes the press,
/// so the scene below never sees it, whether or not something there reacts (a blocker is just a
/// transparent full-screen image). Canvases drawn behind the sprites are asked only when no scene
/// collider lies under the point.
/// </para>
/// <para>
/// From the hit element the press goes up to the nearest button or toggle, which clicks when the
/// pointer is released over that same control, and to the nearest scroll view, which takes the
/// drag once the pointer has moved <see cref="DragThreshold"/> pixels (the click is then off).
/// The wheel scrolls the scroll view under the pointer. A slider takes the value under the
/// pointer at the press and follows it until the release.
/// </para>
/// <para>
/// Where the pointer rests, the control under it grows a little and the pointer shows a hand;
/// over the scene it shows a hand where a press would act. What lies under a resting pointer is
/// looked at again every <see cref="HoverRecheckSeconds"/>, so a menu that opens under it counts.
/// </para>
/// </summary>
public sealed class UiPointerRouter : IPointerRouter
{
    /// <summary>Screen pixels the pointer must travel before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    public const float HoverRecheckSeconds = 0.1f;

    private readonly Scene scene;
    private readonly List<Canvas> canvases = new();
    private readonly List<UiHit> hits = new();
    private readonly List<Canvas> ordered = new();
    private bool pressActive;
    private Selectable? pressed;
    private ScrollRect? dragTarget;
    private bool dragging;
    private Vector2 pressPoint;
    private Vector2 lastPoint;
    private Selectable? hovered;
    private Vector2? pointer;
    private double lastHoverCheck = double.NegativeInfinity;

    public UiPointerRouter(Scene scene, IPointerRouter? fallback = null)
    {
        this.scene = scene;
        Fallback = fallback;
    }

    /// <summary>A router that was on the scene before this one; it gets what the interface does not take.</summary>
    public IPointerRouter? Fallback { get; }

    /// <summary>After every click of a button or toggle that acted (the game's button sound listens here).</summary>
    public event Action<Selectable>? Clicked;

    /// <summary>
    /// A completed press on <paramref name="control"/>, from the pointer or from the keyboard's
    /// Enter: it clicks (or tells its refusal) and, when it acted, <see cref="Clicked"/> hears it.
    /// </summary>
    public void Submit(Selectable control)
    {
        try
        {
            if (control.ClickOrRefuse())
            {
                Clicked?.Invoke(control);
            }
        }
        catch (Exception ex)
        {
            scene.ReportException(ex);
        }
    }

    /// <summary>The control the pointer rests on, if it would act on a press.</summary>
    public Selectable? Hovered => hovered is not null && hovered.IsEnabledAndActive ? hovered : null;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The router of the scene, installed now if the scene has none of ours.</summary>
    public static UiPointerRouter InstallOn(Scene scene)
    {
        if (scene.PointerRouter is UiPointerRouter existing)
        {
            return existing;
        }
        var router = new UiPointerRouter(scene, scene.PointerRouter);
        scene.PointerRouter = router;
        return router;
    }

    public bool Handle(in PointerEvent pointerEvent)
    {
        pointer = pointerEvent.Position;
        var handled = pointerEvent.Kind switch
        {
            PointerEventKind.Down => Down(pointerEvent.Position),
            PointerEventKind.Up => Up(pointerEvent.Position),
            PointerEventKind.Move => Move(pointerEvent.Position),
            PointerEventKind.Wheel => Wheel(pointerEvent.Position, pointerEvent.WheelDelta),
            _ => false,
        };
        return handled || (Fallback?.Handle(pointerEvent) ?? false);
    }

    public void AfterEvents(InputState input)
    {
        Fallback?.AfterEvents(input);
        if (pointer is not { } point)
        {
            return;
        }
        var now = scene.Clock.RealTime;
        if (input.PointerEventsThisFrame == 0 && now - lastHoverCheck < HoverRecheckSeconds)
        {
            return;
        }
        lastHoverCheck = now;
        var hit = RaycastAt(point);
        var control = hit is null ? null : FindUp<Selectable>(hit.Owner);
        if (control is not null && !control.IsInteractable())
        {
            control = null;
        }
        if (control != hovered)
        {
            if (hovered is not null && !hovered.IsDestroyed)
            {
                hovered.SetHovered(false);
            }
            hovered = control;
            control?.SetHovered(true);
        }
        var overScene = hit is null && scene.MainCamera is { } camera && scene.InvitesPressAt(camera.ScreenToWorld(point));
        input.Cursor = control is not null || overScene ? PointerCursor.Hand : PointerCursor.Arrow;
    }

    /// <summary>The graphic a press at this screen point would reach, or null when the scene gets it.</summary>
    public Graphic? RaycastAt(Vector2 screenPoint)
    {
        var front = Raycast(screenPoint, behindSprites: false);
        if (front is not null)
        {
            return front;
        }
        if (scene.MainCamera is { } camera && scene.Physics.PressTarget(camera.ScreenToWorld(screenPoint)) is not null)
        {
            return null;
        }
        return Raycast(screenPoint, behindSprites: true);
    }

    internal void Add(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Remove(Canvas canvas) => canvases.Remove(canvas);

    private bool Down(Vector2 point)
    {
        ReleasePress();
        var hit = RaycastAt(point);
        if (hit is null)
        {
            return false;
        }
        pressActive = true;
        pressPoint = point;
        lastPoint = point;
        pressed = FindUp<Selectable>(hit.Owner);
        if (pressed is not null)
        {
            pressed.IsPressed = true;
            (pressed as Slider)?.DragTo(point);
        }
        dragTarget = FindUp<ScrollRect>(hit.Owner);
        return true;
    }

    private bool Move(Vector2 point)
    {
        if (!pressActive)
        {
            return false;
        }
        if (dragTarget is not null && !dragging && Vector2.Distance(point, pressPoint) >= DragThreshold)
        {
            dragging = true;
            if (pressed is not null)
            {
                pressed.IsPressed = false;
                pressed = null;
            }
            // The drag starts where the press was, so the content follows the pointer exactly.
            lastPoint = pressPoint;
        }
        // A slider follows its press anywhere, also off its track, until the release.
        if (pressed is Slider slider && slider.IsEnabledAndActive)
        {
            slider.DragTo(point);
        }
        if (dragging && dragTarget is not null && dragTarget.IsEnabledAndActive)
        {
            var from = RectTransform.ScreenToRoot(scene.Screen, lastPoint);
            var to = RectTransform.ScreenToRoot(scene.Screen, point);
            dragTarget.ScrollBy(to - from);
        }
        lastPoint = point;
        return true;
    }

    private bool Up(Vector2 point)
    {
        if (!pressActive)
        {
            return false;
        }
        Move(point);
        var target = pressed;
        ReleasePress();
        if (target is not null && target.IsEnabledAndActive)
        {
            var hit = RaycastAt(point);
            if (hit is not null && FindUp<Selectable>(hit.Owner) == target)
            {
                Submit(target);
            }
        }
        return true;
    }

    private bool Wheel(Vector2 point, float delta)
    {
        var hit = RaycastAt(point);
        if (hit is null)
        {
            return false;
        }
        var scroll = FindUp<ScrollRect>(hit.Owner);
        if (scroll is not null && delta != 0f)
        {
            scroll.Wheel(delta);
        }
        return true;
    }

    private void ReleasePress()
    {
        if (pressed is not null)
        {
            pressed.IsPressed = false;
        }
        pressed = null;
        dragTarget = null;
        dragging = false;
        pressActive = false;
    }

    private Graphic? Raycast(Vector2 point, bool behindSprites)
    {
        // Highest order first; among equals the one registered later is on top. Sorted in a list
        // kept for it: the hover check runs this every few frames.
        ordered.Clear();
        foreach (var canvas in canvases)
        {
            if ((canvas.SortOrder < 0) == behindSprites && canvas.IsEnabledAndActive)
            {
                var at = 0;
                while (at < ordered.Count && ordered[at].SortOrder > canvas.SortOrder)
                {
                    at++;
                }
                ordered.Insert(at, canvas);
            }
        }
        foreach (var canvas in ordered)
        {
            hits.Clear();
            canvas.CollectHits(hits);
            for (var i = hits.Count - 1; i >= 0; i--)
            {
                if (hits[i].Contains(point))
                {
                    var graphic = hits[i].Graphic;
                    hits.Clear();
                    ordered.Clear();
                    return graphic;
                }
            }
        }
        hits.Clear();
        ordered.Clear();
        return null;
    }

    private static T? FindUp<T>(SceneObject start) where T : Component
    {
        for (var obj = start; obj is not null; obj = obj.Parent)
        {
            var found = obj.GetComponent<T>();
            if (found is not null && found.IsEnabledAndActive)
            {
                return found;
            }
            if (obj.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }
        return null;
    }
}
