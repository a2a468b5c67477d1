using System.Numerics;

namespace Threefold.Engine.UI;

/// <summary>The four ways an arrow key moves the keyboard's focus.</summary>
public enum FocusDirection
{
    Left,
    Right,
    Up,
    Down,
}

/// <summary>
/// Where the keyboard's focus goes among things on the screen (screen pixels, y down): an arrow
/// to the nearest one that lies that way, preferring one in line over one off to the side; Tab
/// through them in reading order, row by row from the top, each row from the left.
/// </summary>
public static class FocusMoves
{
    /// <summary>How much a step to the side costs against a step the arrow's way.</summary>
    public const float SideWeight = 2f;

    /// <summary>Less than this the arrow's way is no step at all (things in one column or row).</summary>
    public const float MinStep = 1f;

    public static Vector2 Unit(FocusDirection direction) => direction switch
    {
        FocusDirection.Left => new Vector2(-1f, 0f),
        FocusDirection.Right => new Vector2(1f, 0f),
        FocusDirection.Up => new Vector2(0f, -1f),
        _ => new Vector2(0f, 1f),
    };

    /// <summary>The index of the nearest candidate the arrow's way from <paramref name="from"/>, or -1 when none lies that way.</summary>
    public static int Nearest(Vector2 from, IReadOnlyList<Vector2> candidates, FocusDirection direction)
    {
        var unit = Unit(direction);
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < candidates.Count; i++)
        {
            var offset = candidates[i] - from;
            var along = Vector2.Dot(offset, unit);
            if (along < MinStep)
            {
                continue;
            }
            var side = MathF.Abs(offset.X * unit.Y - offset.Y * unit.X);
            var score = along + SideWeight * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// The indexes of <paramref name="rects"/> in reading order: rows from the top (a rectangle
    /// whose centre lies within half the row's first height of it belongs to that row), each
    /// row from the left.
    /// </summary>
    public static List<int> ReadingOrder(IReadOnlyList<Rect> rects)
    {
        var byHeight = Enumerable.Range(0, rects.Count).OrderBy(i => rects[i].Center.Y).ThenBy(i => rects[i].Center.X).ToList();
        var order = new List<int>(rects.Count);
        var row = new List<int>();
        foreach (var index in byHeight)
        {
            if (row.Count > 0 && rects[index].Center.Y - rects[row[0]].Center.Y > rects[row[0]].Height / 2f)
            {
                order.AddRange(row.OrderBy(i => rects[i].Center.X));
                row.Clear();
            }
            row.Add(index);
        }
        order.AddRange(row.OrderBy(i => rects[i].Center.X));
        return order;
    }
}
