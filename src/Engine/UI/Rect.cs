using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>
/// An axis-aligned rectangle. Layout rectangles are in an element's own units (y up, origin at its
/// pivot); screen rectangles are in pixels with <see cref="Y"/> the top edge (y down).
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;

    public float YMin => Y;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    /// <summary>Edges included on the low side, excluded on the high side, so neighbours never share a point.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < X + Width && point.Y >= Y && point.Y < Y + Height;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The common part of two rectangles; empty (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        var low = Vector2.Max(Min, other.Min);
        var high = Vector2.Max(low, Vector2.Min(Max, other.Max));
        return FromMinMax(low, high);
    }
}
