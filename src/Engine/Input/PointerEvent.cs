using System.Numerics;

namespace Threefold.Engine;

public enum PointerEventKind
{
    Down,
    Up,
    Move,
    Wheel,
}

/// <summary>A pointer event in screen pixels (origin top left, y down).</summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, float WheelDelta = 0f);
