using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>
/// The root of a user-interface tree, drawn as one render source of its scene.
/// <para>
/// Layout happens in reference units: the reference area of 1080 × 1920 is scaled by one factor,
/// the smaller of width ÷ 1080 and height ÷ 1920, so the whole reference area always fits and the
/// canvas grows along the longer side of the window ("expand"). A root canvas covers the window,
/// centred; elements anchored to its edges follow the window's edges.
/// </para>
/// <para>
/// A canvas with a negative <see cref="SortOrder"/> draws behind the scene's sprites (the board's
/// background), the others in front (menus). Elements draw in hierarchy order: a parent before its
/// children, children in sibling order. A canvas below another object's canvas is drawn and hit
/// on its own, by its own sort order.
/// </para>
/// </summary>
public sealed class Canvas : Component, IRenderSource
{
    public static readonly Vector2 ReferenceResolution = new(1080f, 1920f);

    public int SortOrder { get; set; }

    /// <summary>Screen pixels per reference pixel on the current window.</summary>
    public float ScaleFactor => ScaleFactorFor(Scene.Screen);

    /// <summary>Size of the canvas in reference units (at least the reference resolution).</summary>
    public Vector2 Size => RectTransform.Rect.Size;

    public RectTransform RectTransform => Owner.GetComponent<RectTransform>() ?? Owner.AddComponent<RectTransform>();

    public static float ScaleFactorFor(ScreenInfo screen) =>
        MathF.Min(screen.Width / ReferenceResolution.X, screen.Height / ReferenceResolution.Y);

    /// <summary>Re-lays every element of the canvas (done on every resize and before drawing).</summary>
    public void Relayout()
    {
        var root = RectTransform;
        root.ResolveUp();
        root.LayoutChildren();
    }

    public void Collect(RenderFrame frame)
    {
        var root = RectTransform;
        root.ResolveUp();
        var walk = new UiWalk(this, frame, null);
        walk.Visit(Owner, 1f, true, null);
    }

    protected internal override void Awake()
    {
        _ = RectTransform;
        UiLayoutLoader.EnsureRegistered();
        UiPointerRouter.InstallOn(Scene);
    }

    protected internal override void OnEnable()
    {
        Scene.AddRenderSource(this);
        UiPointerRouter.InstallOn(Scene).Add(this);
        Scene.Screen.Resized += Relayout;
        Relayout();
    }

    protected internal override void OnDisable()
    {
        Scene.RemoveRenderSource(this);
        (Scene.PointerRouter as UiPointerRouter)?.Remove(this);
        Scene.Screen.Resized -= Relayout;
    }

    /// <summary>Every element that catches presses, in draw order, with its screen rectangle and clip.</summary>
    internal void CollectHits(List<UiHit> hits)
    {
        var root = RectTransform;
        root.ResolveUp();
        var walk = new UiWalk(this, null, hits);
        walk.Visit(Owner, 1f, true, null);
    }
}
