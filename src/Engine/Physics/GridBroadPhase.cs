using System.Numerics;

namespace Threefold.Engine;

/// <summary>
/// The broad phase of the physics step: buckets the colliders into a uniform grid (a counting
/// sort into flat arrays) and tests only colliders that share a cell. Touching edges do not count
/// as overlap. The arrays are kept from step to step, so a step at a steady size allocates nothing.
/// </summary>
internal sealed class GridBroadPhase
{
    private Vector2[] mins = Array.Empty<Vector2>();
    private Vector2[] maxs = Array.Empty<Vector2>();
    private int[] cellStart = Array.Empty<int>();
    private int[] cellEntries = Array.Empty<int>();
    private int[] neighbours = new int[16];

    /// <summary>Adds every overlapping pair of <paramref name="colliders"/> to <paramref name="pairs"/>, in key order.</summary>
    public void FindPairs(List<BoxCollider> colliders, float cellSize, OverlapTracker pairs)
    {
        var count = colliders.Count;
        if (count < 2)
        {
            return;
        }
        if (mins.Length < count)
        {
            var size = Math.Max(count, mins.Length * 2);
            mins = new Vector2[size];
            maxs = new Vector2[size];
        }
        var lowest = new Vector2(float.MaxValue);
        var highest = new Vector2(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            var (center, half) = colliders[i].Bounds;
            mins[i] = center - half;
            maxs[i] = center + half;
            lowest = Vector2.Min(lowest, mins[i]);
            highest = Vector2.Max(highest, maxs[i]);
        }

        // A grid over the colliders' extent; coarser when they are spread thinly over a wide area,
        // so the cell count stays in proportion to the collider count.
        var cell = cellSize;
        int columns, rows;
        while (true)
        {
            columns = (int)MathF.Floor((highest.X - lowest.X) / cell) + 1;
            rows = (int)MathF.Floor((highest.Y - lowest.Y) / cell) + 1;
            if ((long)columns * rows <= 4L * count + 1024)
            {
                break;
            }
            cell *= 2f;
        }
        var inverse = 1f / cell;
        var cells = columns * rows;
        if (cellStart.Length < cells + 1)
        {
            cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        }
        Array.Clear(cellStart, 0, cells + 1);

        // Counting sort of (collider, cell) entries: count, prefix sums, fill.
        var entries = 0;
        for (var i = 0; i < count; i++)
        {
            Span(i, lowest, inverse, columns, rows, out var x0, out var x1, out var y0, out var y1);
            for (var gy = y0; gy <= y1; gy++)
            {
                for (var gx = x0; gx <= x1; gx++)
                {
                    cellStart[gy * columns + gx + 1]++;
                    entries++;
                }
            }
        }
        for (var c = 0; c < cells; c++)
        {
            cellStart[c + 1] += cellStart[c];
        }
        if (cellEntries.Length < entries)
        {
            cellEntries = new int[Math.Max(entries, cellEntries.Length * 2)];
        }
        for (var i = 0; i < count; i++)
        {
            Span(i, lowest, inverse, columns, rows, out var x0, out var x1, out var y0, out var y1);
            for (var gy = y0; gy <= y1; gy++)
            {
                for (var gx = x0; gx <= x1; gx++)
                {
                    // Each start moves to its cell's end as the cell fills; shifted back below.
                    cellEntries[cellStart[gy * columns + gx]++] = i;
                }
            }
        }
        for (var c = cells; c > 0; c--)
        {
            cellStart[c] = cellStart[c - 1];
        }
        cellStart[0] = 0;

        // Collider by collider in creation order, each with its later neighbours in creation
        // order: the pairs come out sorted by key without a sort of their own.
        for (var i = 0; i < count; i++)
        {
            var minA = mins[i];
            var maxA = maxs[i];
            var found = 0;
            Span(i, lowest, inverse, columns, rows, out var x0, out var x1, out var y0, out var y1);
            for (var gy = y0; gy <= y1; gy++)
            {
                for (var gx = x0; gx <= x1; gx++)
                {
                    var c = gy * columns + gx;
                    var end = cellStart[c + 1];
                    for (var m = cellStart[c]; m < end; m++)
                    {
                        var j = cellEntries[m];
                        if (j <= i)
                        {
                            continue;
                        }
                        var minB = mins[j];
                        var maxB = maxs[j];
                        if (!(minA.X < maxB.X && minB.X < maxA.X && minA.Y < maxB.Y && minB.Y < maxA.Y))
                        {
                            continue;
                        }
                        // A pair shares several cells; it is counted in the one holding its overlap's lower corner.
                        var cornerX = Math.Min((int)MathF.Floor((MathF.Max(minA.X, minB.X) - lowest.X) * inverse), columns - 1);
                        var cornerY = Math.Min((int)MathF.Floor((MathF.Max(minA.Y, minB.Y) - lowest.Y) * inverse), rows - 1);
                        if (cornerX != gx || cornerY != gy)
                        {
                            continue;
                        }
                        if (found == neighbours.Length)
                        {
                            Array.Resize(ref neighbours, found * 2);
                        }
                        // Insertion keeps the few neighbours of one collider in order.
                        var k = found++;
                        while (k > 0 && neighbours[k - 1] > j)
                        {
                            neighbours[k] = neighbours[k - 1];
                            k--;
                        }
                        neighbours[k] = j;
                    }
                }
            }
            for (var k = 0; k < found; k++)
            {
                pairs.Add(colliders[i], colliders[neighbours[k]]);
            }
        }
    }

    private void Span(int i, Vector2 lowest, float inverse, int columns, int rows, out int x0, out int x1, out int y0, out int y1)
    {
        x0 = Math.Min((int)MathF.Floor((mins[i].X - lowest.X) * inverse), columns - 1);
        x1 = Math.Min((int)MathF.Floor((maxs[i].X - lowest.X) * inverse), columns - 1);
        y0 = Math.Min((int)MathF.Floor((mins[i].Y - lowest.Y) * inverse), rows - 1);
        y1 = Math.Min((int)MathF.Floor((maxs[i].Y - lowest.Y) * inverse), rows - 1);
    }
}
