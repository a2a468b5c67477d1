using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>
/// An axis-aligned rectangle. Layout rectangles are in an element's own units (y up, origin at its
/// pivot); screen rectangles are in pixels with <see cref="y"/> the top edge (y down).
/// </summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;

    public float yMin => y;

    public float xMax => x + width;

    public float yMax => y + height;

    public Vector2 min => new(x, y);

    public Vector2 max => new(x + width, y + height);

    public Vector2 size => new(width, height);

    public Vector2 center => new(x + width / 2f, y + height / 2f);

    /// <summary>Edges included on the low side, excluded on the high side, so neighbours never share a point.</summary>
    public bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The common part of two rectangles; empty (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        var low = Vector2.Max(min, other.min);
        var high = Vector2.Max(low, Vector2.Min(max, other.max));
        return FromMinMax(low, high);
    }
}
