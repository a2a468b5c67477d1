namespace Threefold.Engine.UI;

/// <summary>A graphic that catches presses, where it was laid out for the current frame.</summary>
internal readonly record struct UiHit(Graphic Graphic, Rect ScreenRect, Rect? Clip)
{
    public bool Contains(System.Numerics.Vector2 point) => ScreenRect.Contains(point) && (Clip is null || Clip.Value.Contains(point));
}
