using System.Numerics;

namespace Threefold.Engine;

/// <summary>
/// Trigger overlaps of a scene. Each step buckets the enabled colliders into a uniform grid (a
/// counting sort into flat arrays), tests only colliders that share a cell, and compares the
/// pairs with those of the last step: pairs that ended are reported first, then pairs that began,
/// both in a fixed order, to both sides. Touching edges do not count as overlap. A step in which
/// no transform and no collider changed finds the same pairs and is skipped.
/// </summary>
public sealed class Physics
{
    /// <summary>The physics layer that presses never reach.</summary>
    public const int IgnorePressLayer = 2;

    private readonly Scene scene;
    private readonly List<BoxCollider> colliders = new();
    // The pairs of the last step and of this one, each sorted by key, so a merge finds what changed.
    private long[] currentKeys = new long[64];
    private Pair[] currentPairs = new Pair[64];
    private int currentCount;
    private long[] nextKeys = new long[64];
    private Pair[] nextPairs = new Pair[64];
    private int nextCount;
    private readonly List<Pair> ended = new();
    private readonly List<Pair> begun = new();
    private Vector2[] mins = Array.Empty<Vector2>();
    private Vector2[] maxs = Array.Empty<Vector2>();
    private int[] cellStart = Array.Empty<int>();
    private int[] cellEntries = Array.Empty<int>();
    private int[] neighbours = new int[16];
    private long stepsAtRestVersion = -1;
    private bool collidersChanged = true;

    internal Physics(Scene scene)
    {
        this.scene = scene;
    }

    /// <summary>Edge of one grid cell in scene units; about the size of the common collider works best.</summary>
    public float CellSize { get; set; } = 1f;

    public int ColliderCount => colliders.Count;

    public int OverlapCount => currentCount;

    /// <summary>Colliders are kept in creation order, so pairs come out of the grid already sorted.</summary>
    internal void SetEnabled(BoxCollider collider, bool enabled)
    {
        if (enabled && collider.PhysicsIndex < 0)
        {
            var index = colliders.Count;
            while (index > 0 && colliders[index - 1].Sequence > collider.Sequence)
            {
                index--;
            }
            colliders.Insert(index, collider);
            Renumber(index);
            collidersChanged = true;
        }
        else if (!enabled && collider.PhysicsIndex >= 0)
        {
            var index = collider.PhysicsIndex;
            colliders.RemoveAt(index);
            collider.PhysicsIndex = -1;
            Renumber(index);
            collidersChanged = true;
        }
    }

    private void Renumber(int from)
    {
        for (var i = from; i < colliders.Count; i++)
        {
            colliders[i].PhysicsIndex = i;
        }
    }

    /// <summary>The enabled collider under a scene point that a press reaches, by highest draw order.</summary>
    public BoxCollider? PressTarget(Vector2 point)
    {
        BoxCollider? best = null;
        var bestOrder = int.MinValue;
        foreach (var collider in colliders)
        {
            var owner = collider.Owner;
            if (owner.Layer == IgnorePressLayer || !collider.Contains(point))
            {
                continue;
            }
            var order = owner.GetComponent<SpriteRenderer>()?.Order ?? 0;
            if (best is null || order > bestOrder || (order == bestOrder && owner.Id > best.Owner.Id))
            {
                best = collider;
                bestOrder = order;
            }
        }
        return best;
    }

    internal void Step()
    {
        if (!collidersChanged && stepsAtRestVersion == scene.TransformChanges)
        {
            return;
        }
        collidersChanged = false;
        stepsAtRestVersion = scene.TransformChanges;

        nextCount = 0;
        FindPairs();
        ended.Clear();
        begun.Clear();
        int i = 0, j = 0;
        while (i < currentCount || j < nextCount)
        {
            if (j == nextCount || (i < currentCount && currentKeys[i] < nextKeys[j]))
            {
                ended.Add(currentPairs[i++]);
            }
            else if (i == currentCount || nextKeys[j] < currentKeys[i])
            {
                begun.Add(nextPairs[j++]);
            }
            else
            {
                i++;
                j++;
            }
        }
        (currentKeys, nextKeys) = (nextKeys, currentKeys);
        (currentPairs, nextPairs) = (nextPairs, currentPairs);
        currentCount = nextCount;
        Array.Clear(nextPairs, 0, nextPairs.Length);
        foreach (var pair in ended)
        {
            Deliver(pair.A, pair.B, begin: false);
            Deliver(pair.B, pair.A, begin: false);
        }
        foreach (var pair in begun)
        {
            Deliver(pair.A, pair.B, begin: true);
            Deliver(pair.B, pair.A, begin: true);
        }
    }

    private void FindPairs()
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
        var cell = CellSize;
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
                AddPair(colliders[i], colliders[neighbours[k]]);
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

    /// <summary>Keyed by both creation sequences in one number, the older (<paramref name="a"/>) first.</summary>
    private void AddPair(BoxCollider a, BoxCollider b)
    {
        if (nextCount == nextKeys.Length)
        {
            Array.Resize(ref nextKeys, nextCount * 2);
            Array.Resize(ref nextPairs, nextCount * 2);
        }
        nextKeys[nextCount] = (a.Sequence << 32) | (b.Sequence & 0xFFFFFFFF);
        nextPairs[nextCount] = new Pair(a, b);
        nextCount++;
    }

    private void Deliver(BoxCollider self, BoxCollider other, bool begin)
    {
        var owner = self.Owner;
        if (owner.IsDestroyed || !owner.ActiveInHierarchy)
        {
            return;
        }
        var components = owner.ComponentList;
        for (var k = 0; k < components.Count; k++)
        {
            var component = components[k];
            if (!component.Awoken)
            {
                continue;
            }
            try
            {
                if (begin)
                {
                    component.OnOverlapBegin(other);
                }
                else
                {
                    component.OnOverlapEnd(other);
                }
            }
            catch (Exception ex)
            {
                scene.ReportException(ex);
            }
        }
    }

    private readonly record struct Pair(BoxCollider A, BoxCollider B);
}
