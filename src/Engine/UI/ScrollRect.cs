using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>
/// Scrolls its <see cref="Content"/> inside its own rectangle (the viewport, which also clips it)
/// by mouse wheel and by dragging. The content is kept inside the viewport's bounds: a content
/// smaller than the viewport sits at its top (or left).
/// </summary>
public sealed class ScrollRect : Component
{
    public RectTransform? Content { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Reference pixels moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 80f;

    /// <summary>Called with the normalized position after every scroll.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform Viewport => Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    /// <summary>0 at the bottom, 1 at the top; 1 when nothing can scroll.</summary>
    public float VerticalNormalizedPosition
    {
        get => NormalizedOn(1);
        set => SetNormalizedOn(1, value);
    }

    /// <summary>0 at the left, 1 at the right; 0 when nothing can scroll.</summary>
    public float HorizontalNormalizedPosition
    {
        get => NormalizedOn(0);
        set => SetNormalizedOn(0, value);
    }

    public Vector2 NormalizedPosition => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);

    /// <summary>Moves the content by a distance in root-canvas units (y up), then keeps it in bounds.</summary>
    public void ScrollBy(Vector2 rootDelta)
    {
        if (Content is null)
        {
            return;
        }
        var delta = new Vector2(Horizontal ? rootDelta.X : 0f, Vertical ? rootDelta.Y : 0f);
        MoveContent(delta);
        Clamp();
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Sets the content's anchored position, then keeps it in bounds.</summary>
    public void SetContentPosition(Vector2 anchoredPosition)
    {
        if (Content is null)
        {
            return;
        }
        Content.AnchoredPosition = anchoredPosition;
        Clamp();
    }

    /// <summary>Scrolls the least distance that shows <paramref name="item"/> (a descendant of the content) whole, or its top if it is taller than the viewport.</summary>
    public void ScrollTo(RectTransform item)
    {
        if (Content is null)
        {
            return;
        }
        var view = RootBounds(Viewport);
        var target = RootBounds(item);
        var delta = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            if (target.Max[axis] - target.Min[axis] > view.Max[axis] - view.Min[axis])
            {
                // Too big: line up the top (or the left) edge.
                delta[axis] = axis == 1 ? view.Max[axis] - target.Max[axis] : view.Min[axis] - target.Min[axis];
            }
            else if (target.Min[axis] < view.Min[axis])
            {
                delta[axis] = view.Min[axis] - target.Min[axis];
            }
            else if (target.Max[axis] > view.Max[axis])
            {
                delta[axis] = view.Max[axis] - target.Max[axis];
            }
        }
        ScrollBy(delta);
    }

    /// <summary>Keeps the content inside the viewport's bounds.</summary>
    public void Clamp()
    {
        if (Content is null)
        {
            return;
        }
        MoveContent(ClampDelta());
    }

    internal void Wheel(float steps) => ScrollBy(new Vector2(0f, -steps * ScrollSensitivity));

    private Vector2 ClampDelta()
    {
        var view = RootBounds(Viewport);
        var box = RootBounds(Content!);
        var delta = Vector2.Zero;
        for (var axis = 0; axis < 2; axis++)
        {
            var viewSize = view.Max[axis] - view.Min[axis];
            var boxSize = box.Max[axis] - box.Min[axis];
            if (boxSize <= viewSize)
            {
                delta[axis] = axis == 1 ? view.Max[axis] - box.Max[axis] : view.Min[axis] - box.Min[axis];
            }
            else if (box.Min[axis] > view.Min[axis])
            {
                delta[axis] = view.Min[axis] - box.Min[axis];
            }
            else if (box.Max[axis] < view.Max[axis])
            {
                delta[axis] = view.Max[axis] - box.Max[axis];
            }
        }
        return delta;
    }

    private float NormalizedOn(int axis)
    {
        if (Content is null)
        {
            return axis == 1 ? 1f : 0f;
        }
        var view = RootBounds(Viewport);
        var box = RootBounds(Content);
        var travel = (box.Max[axis] - box.Min[axis]) - (view.Max[axis] - view.Min[axis]);
        if (travel <= 0f)
        {
            return axis == 1 ? 1f : 0f;
        }
        return Math.Clamp((view.Min[axis] - box.Min[axis]) / travel, 0f, 1f);
    }

    private void SetNormalizedOn(int axis, float value)
    {
        if (Content is null)
        {
            return;
        }
        var view = RootBounds(Viewport);
        var box = RootBounds(Content);
        var travel = (box.Max[axis] - box.Min[axis]) - (view.Max[axis] - view.Min[axis]);
        if (travel <= 0f)
        {
            Clamp();
            return;
        }
        var wantedMin = view.Min[axis] - Math.Clamp(value, 0f, 1f) * travel;
        var delta = Vector2.Zero;
        delta[axis] = wantedMin - box.Min[axis];
        MoveContent(delta);
        Clamp();
    }

    private void MoveContent(Vector2 rootDelta)
    {
        if (rootDelta == Vector2.Zero)
        {
            return;
        }
        var parent = Content!.Owner.Parent?.GetComponent<RectTransform>();
        var scale = Vector2.One;
        if (parent is not null)
        {
            parent.ResolveUp();
            scale = parent.RootScale;
        }
        var local = new Vector2(scale.X == 0f ? 0f : rootDelta.X / scale.X, scale.Y == 0f ? 0f : rootDelta.Y / scale.Y);
        Content.AnchoredPosition += local;
    }

    private static (Vector2 Min, Vector2 Max) RootBounds(RectTransform rect)
    {
        rect.ResolveUp();
        var local = rect.LocalRect;
        var a = rect.RootOrigin + rect.RootScale * local.Min;
        var b = rect.RootOrigin + rect.RootScale * local.Max;
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
