namespace Threefold.Engine.UI;

/// <summary>Clips what lies below this element to its rectangle, for drawing and for presses (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
}
