using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>
/// One pass over a canvas in draw order: lays each element out, then emits its draw items or
/// notes the press catchers. Drawing and hit testing share it so they never disagree.
/// </summary>
internal readonly struct UiWalk
{
    private readonly Canvas canvas;
    private readonly RenderFrame? frame;
    private readonly List<UiHit>? hits;
    private readonly float factor;

    public UiWalk(Canvas canvas, RenderFrame? frame, List<UiHit>? hits)
    {
        this.canvas = canvas;
        this.frame = frame;
        this.hits = hits;
        factor = canvas.ScaleFactor;
    }

    public void Visit(SceneObject obj, float alpha, bool blocks, Rect? clip)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }
        if (obj != canvas.Owner && obj.GetComponent<Canvas>() is { Enabled: true })
        {
            return;
        }
        var rect = obj.GetComponent<RectTransform>();
        if (rect is not null && obj != canvas.Owner)
        {
            var parent = obj.Parent?.GetComponent<RectTransform>();
            if (parent is null)
            {
                rect.ResolveUp();
            }
            else
            {
                rect.LayoutIn(parent.LocalRect, parent.RootOrigin, parent.RootScale);
            }
        }
        var group = obj.GetComponent<CanvasGroup>();
        if (group is { Enabled: true })
        {
            alpha *= group.Alpha;
            blocks &= group.BlocksRaycasts;
        }
        var screenRect = rect?.ScreenRectOfLayout() ?? default;
        if (rect is not null)
        {
            EmitGraphics(obj, rect, screenRect, alpha, blocks, clip);
        }
        var clips = rect is not null && (obj.GetComponent<RectMask>() is { Enabled: true } || obj.GetComponent<ScrollRect>() is { Enabled: true });
        var inner = clip;
        if (clips)
        {
            inner = clip?.Intersect(screenRect) ?? screenRect;
            frame?.Add(new DrawItem { Kind = DrawKind.ClipBegin, Destination = Image.ToVector(inner.Value) });
        }
        // By index: the children come as an interface, whose enumerator would be garbage every frame.
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], alpha, blocks, inner);
        }
        if (clips)
        {
            frame?.Add(new DrawItem { Kind = DrawKind.ClipEnd });
            if (clip is not null)
            {
                // The backend keeps one clip at a time: give back the outer one.
                frame?.Add(new DrawItem { Kind = DrawKind.ClipBegin, Destination = Image.ToVector(clip.Value) });
            }
        }
    }

    private static bool Outside(Rect r, Rect clip) =>
        MathF.Max(r.XMin, r.XMax) <= clip.XMin || MathF.Min(r.XMin, r.XMax) >= clip.XMax
        || MathF.Max(r.YMin, r.YMax) <= clip.YMin || MathF.Min(r.YMin, r.YMax) >= clip.YMax;

    private void EmitGraphics(SceneObject obj, RectTransform rect, Rect screenRect, float alpha, bool blocks, Rect? clip)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic graphic || !graphic.IsEnabledAndActive)
            {
                continue;
            }
            if (hits is not null)
            {
                if (blocks && graphic.RaycastTarget)
                {
                    hits.Add(new UiHit(graphic, screenRect, clip));
                }
                continue;
            }
            // A picture wholly outside its clip (a world scrolled out of the map's view) would be cut
            // away whole. Texts may run past their rectangles, so they are always drawn.
            if (clip is { } c && graphic is not Text && Outside(screenRect, c))
            {
                continue;
            }
            var tint = graphic.Color;
            var selectable = obj.GetComponent<Selectable>();
            if (selectable is not null && selectable.TargetGraphic == graphic)
            {
                tint *= selectable.CurrentTint;
            }
            tint = tint.WithAlpha(tint.A * alpha);
            graphic.Emit(frame!, screenRect, tint, rect.RootScale * factor);
        }
    }
}
