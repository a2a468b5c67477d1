using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>
/// The layout rectangle of a user-interface element, in canvas units (reference pixels, y up).
/// <para>
/// Anchors are fractions of the parent rectangle (0,0 bottom left, 1,1 top right). The element's
/// size is the distance between its anchor points plus <see cref="SizeDelta"/>; its
/// <see cref="Pivot"/> sits at the pivot-weighted point between the anchor points plus
/// <see cref="AnchoredPosition"/>. So equal anchors give a fixed size, and anchors 0 and 1
/// stretch with the parent.
/// </para>
/// <para>
/// The object's <see cref="Transform"/> mirrors the layout: its local position is the pivot in the
/// parent's units and its local scale scales the element about its pivot. Code that moves the
/// transform directly (for example by setting a scene position) moves the element: the change is
/// taken into <see cref="AnchoredPosition"/> at the next layout.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>The two axes of a rectangle, for <see cref="SetSizeWithCurrentAnchors"/>.</summary>
    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    private Vector2 anchorMinValue = new(0.5f);
    private Vector2 anchorMaxValue = new(0.5f);
    private Vector2 pivotValue = new(0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f);
    private Vector2 writtenPosition;
    private bool positionWritten;

    // Results of the last layout: the rectangle in own units and the mapping from own units to
    // the root canvas (root = origin + scale * local).
    private Rect localRect = new(-50f, -50f, 100f, 100f);
    private Vector2 rootOrigin;
    private Vector2 rootScale = Vector2.One;

    public Vector2 AnchorMin
    {
        get => anchorMinValue;
        set => Change(ref anchorMinValue, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMaxValue;
        set => Change(ref anchorMaxValue, value);
    }

    public Vector2 Pivot
    {
        get => pivotValue;
        set => Change(ref pivotValue, value);
    }

    /// <summary>Position of the pivot relative to the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            TakeExternalMove();
            return anchoredPositionValue;
        }
        set
        {
            TakeExternalMove();
            Change(ref anchoredPositionValue, value);
        }
    }

    /// <summary>Size added to the distance between the anchor points.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDeltaValue;
        set => Change(ref sizeDeltaValue, value);
    }

    /// <summary>The object's local scale; the element scales about its pivot.</summary>
    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set
        {
            Transform.LocalScale = value;
            LayoutSubtree();
        }
    }

    /// <summary>Lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDeltaValue * pivotValue;
        set
        {
            var shift = value - OffsetMin;
            sizeDeltaValue -= shift;
            anchoredPositionValue += shift * (Vector2.One - pivotValue);
            Relayout();
        }
    }

    /// <summary>Upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDeltaValue * (Vector2.One - pivotValue);
        set
        {
            var shift = value - OffsetMax;
            sizeDeltaValue += shift;
            anchoredPositionValue += shift * pivotValue;
            Relayout();
        }
    }

    /// <summary>The rectangle in the element's own units, origin at the pivot.</summary>
    public Rect Rect
    {
        get
        {
            ResolveUp();
            return localRect;
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors (the change goes into <see cref="SizeDelta"/>).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().Size;
        var index = axis == Axis.Horizontal ? 0 : 1;
        var span = (anchorMaxValue[index] - anchorMinValue[index]) * parentSize[index];
        var delta = sizeDeltaValue;
        delta[index] = size - span;
        SizeDelta = delta;
    }

    /// <summary>Fills the parent: anchors at its corners, no offsets, scale 1.</summary>
    public void SetFullScreen()
    {
        Transform.LocalScale = Vector3.One;
        anchorMinValue = Vector2.Zero;
        anchorMaxValue = Vector2.One;
        anchoredPositionValue = Vector2.Zero;
        sizeDeltaValue = Vector2.Zero;
        Relayout();
    }

    /// <summary>The element's rectangle on the screen in pixels (origin top left, y down).</summary>
    public Rect GetScreenRect()
    {
        ResolveUp();
        return ScreenRectOfLayout();
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => GetScreenRect().Contains(screenPoint);

    /// <summary>A screen pixel in this element's own units, origin at its pivot (the units of <see cref="Rect"/>).</summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPoint)
    {
        ResolveUp();
        return (ScreenToRoot(Scene.Screen, screenPoint) - rootOrigin) / rootScale;
    }

    /// <summary>
    /// Moves this element so that its pivot lies on a screen pixel (anchored at one point of its
    /// parent, as anchors that are equal are).
    /// </summary>
    public void PlaceAtScreenPoint(Vector2 screenPoint)
    {
        var parent = Owner.Parent?.GetComponent<RectTransform>();
        if (parent is null)
        {
            return;
        }
        var local = parent.ScreenPointToLocal(screenPoint);
        var parentRect = parent.Rect;
        AnchoredPosition = local - (parentRect.Min + parentRect.Size * AnchorMin);
    }

    /// <summary>The canvas this element belongs to: the nearest one on it or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var obj = Owner; obj is not null; obj = obj.Parent)
            {
                var found = obj.GetComponent<Canvas>();
                if (found is not null)
                {
                    return found;
                }
            }
            return null;
        }
    }

    protected internal override void Awake() => Relayout();

    internal Rect LocalRect => localRect;

    internal Vector2 RootOrigin => rootOrigin;

    internal Vector2 RootScale => rootScale;

    /// <summary>Screen rectangle from the last layout, without laying out again.</summary>
    internal Rect ScreenRectOfLayout()
    {
        var a = rootOrigin + rootScale * localRect.Min;
        var b = rootOrigin + rootScale * localRect.Max;
        return RootToScreen(Scene.Screen, Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>Maps a rectangle of root-canvas units to screen pixels.</summary>
    internal static Rect RootToScreen(ScreenInfo screen, Vector2 rootMin, Vector2 rootMax)
    {
        var factor = Canvas.ScaleFactorFor(screen);
        var half = screen.Size / 2f;
        return new Rect(
            half.X + rootMin.X * factor,
            half.Y - rootMax.Y * factor,
            (rootMax.X - rootMin.X) * factor,
            (rootMax.Y - rootMin.Y) * factor);
    }

    /// <summary>Screen pixels to root-canvas units.</summary>
    internal static Vector2 ScreenToRoot(ScreenInfo screen, Vector2 point)
    {
        var factor = Canvas.ScaleFactorFor(screen);
        var half = screen.Size / 2f;
        return new Vector2((point.X - half.X) / factor, (half.Y - point.Y) / factor);
    }

    /// <summary>The whole screen in root-canvas units, centred on the origin.</summary>
    internal static Rect ScreenRootRect(ScreenInfo screen)
    {
        var size = screen.Size / Canvas.ScaleFactorFor(screen);
        return new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
    }

    private bool IsRoot => Owner.Parent?.GetComponent<RectTransform>() is null;

    /// <summary>Lays out this element from the root canvas down to it.</summary>
    internal void ResolveUp()
    {
        var parent = Owner.Parent?.GetComponent<RectTransform>();
        if (parent is null)
        {
            LayoutAsRoot();
            return;
        }
        parent.ResolveUp();
        LayoutIn(parent.localRect, parent.rootOrigin, parent.rootScale);
    }

    /// <summary>Lays out every element below this one (this one must be laid out already).</summary>
    internal void LayoutChildren()
    {
        foreach (var child in Owner.Children)
        {
            var childRect = child.GetComponent<RectTransform>();
            if (childRect is not null)
            {
                childRect.LayoutIn(localRect, rootOrigin, rootScale);
                childRect.LayoutChildren();
            }
        }
    }

    internal void LayoutIn(Rect parentRect, Vector2 parentOrigin, Vector2 parentScale)
    {
        TakeExternalMove();
        var anchorLow = parentRect.Min + parentRect.Size * anchorMinValue;
        var anchorHigh = parentRect.Min + parentRect.Size * anchorMaxValue;
        var size = anchorHigh - anchorLow + sizeDeltaValue;
        var position = anchorLow + (anchorHigh - anchorLow) * pivotValue + anchoredPositionValue;
        localRect = new Rect(-pivotValue.X * size.X, -pivotValue.Y * size.Y, size.X, size.Y);
        var local = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(position, local.Z);
        writtenPosition = position;
        positionWritten = true;
        var scale = Transform.LocalScale;
        rootOrigin = parentOrigin + parentScale * position;
        rootScale = parentScale * new Vector2(scale.X, scale.Y);
    }

    private void LayoutAsRoot()
    {
        var screenRect = ScreenRootRect(Scene.Screen);
        if (Owner.GetComponent<Canvas>() is not null)
        {
            // A root canvas covers the screen whatever its own settings say.
            localRect = screenRect;
            rootOrigin = Vector2.Zero;
            rootScale = Vector2.One;
            return;
        }
        LayoutIn(screenRect, Vector2.Zero, Vector2.One);
    }

    /// <summary>A move of the transform made by other code since our last layout becomes part of the anchored position.</summary>
    private void TakeExternalMove()
    {
        if (!positionWritten || IsDestroyed || (IsRoot && Owner.GetComponent<Canvas>() is not null))
        {
            return;
        }
        var local = Transform.LocalPosition;
        var now = new Vector2(local.X, local.Y);
        if (now != writtenPosition)
        {
            anchoredPositionValue += now - writtenPosition;
            writtenPosition = now;
        }
    }

    private Rect ParentRect()
    {
        var parent = Owner.Parent?.GetComponent<RectTransform>();
        if (parent is null)
        {
            return ScreenRootRect(Scene.Screen);
        }
        parent.ResolveUp();
        return parent.localRect;
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }
        field = value;
        Relayout();
    }

    private void Relayout()
    {
        if (IsDestroyed)
        {
            return;
        }
        ResolveUp();
        LayoutChildren();
    }

    private void LayoutSubtree()
    {
        if (!IsDestroyed)
        {
            Relayout();
        }
    }
}
