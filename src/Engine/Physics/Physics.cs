using System.Numerics;

namespace Threefold.Engine;

/// <summary>
/// Trigger overlaps of a scene. Each step buckets the enabled colliders into a uniform grid,
/// tests only colliders that share a cell, and compares the pairs with those of the last step:
/// pairs that ended are reported first, then pairs that began, both in a fixed order, to both
/// sides. Touching edges do not count as overlap.
/// </summary>
public sealed class Physics
{
    /// <summary>The physics layer that presses never reach.</summary>
    public const int IgnorePressLayer = 2;

    private readonly Scene scene;
    private readonly List<BoxCollider> colliders = new();
    private readonly Dictionary<long, List<int>> grid = new();
    private readonly Stack<List<int>> spareCells = new();
    private HashSet<PairKey> current = new();
    private HashSet<PairKey> next = new();
    private readonly Dictionary<PairKey, (BoxCollider A, BoxCollider B)> pairColliders = new();
    private readonly List<PairKey> changed = new();
    private (Vector2 Min, Vector2 Max)[] boxes = Array.Empty<(Vector2, Vector2)>();

    internal Physics(Scene scene)
    {
        this.scene = scene;
    }

    /// <summary>Edge of one grid cell in scene units; about the size of the common collider works best.</summary>
    public float CellSize { get; set; } = 1f;

    public int ColliderCount => colliders.Count;

    public int OverlapCount => current.Count;

    internal void SetEnabled(BoxCollider collider, bool enabled)
    {
        if (enabled && collider.PhysicsIndex < 0)
        {
            collider.PhysicsIndex = colliders.Count;
            colliders.Add(collider);
        }
        else if (!enabled && collider.PhysicsIndex >= 0)
        {
            var index = collider.PhysicsIndex;
            var last = colliders[^1];
            colliders[index] = last;
            last.PhysicsIndex = index;
            colliders.RemoveAt(colliders.Count - 1);
            collider.PhysicsIndex = -1;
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
        FindPairs();
        changed.Clear();
        foreach (var pair in current)
        {
            if (!next.Contains(pair))
            {
                changed.Add(pair);
            }
        }
        changed.Sort();
        foreach (var pair in changed)
        {
            var (a, b) = pairColliders[pair];
            pairColliders.Remove(pair);
            Deliver(a, b, begin: false);
            Deliver(b, a, begin: false);
        }
        changed.Clear();
        foreach (var pair in next)
        {
            if (!current.Contains(pair))
            {
                changed.Add(pair);
            }
        }
        changed.Sort();
        (current, next) = (next, current);
        next.Clear();
        foreach (var pair in changed)
        {
            var (a, b) = pairColliders[pair];
            Deliver(a, b, begin: true);
            Deliver(b, a, begin: true);
        }
    }

    private void FindPairs()
    {
        var count = colliders.Count;
        if (boxes.Length < count)
        {
            boxes = new (Vector2, Vector2)[Math.Max(count, boxes.Length * 2)];
        }
        foreach (var cell in grid.Values)
        {
            cell.Clear();
            spareCells.Push(cell);
        }
        grid.Clear();
        var inverse = 1f / CellSize;
        for (var i = 0; i < count; i++)
        {
            var (center, half) = colliders[i].Bounds;
            var min = center - half;
            var max = center + half;
            boxes[i] = (min, max);
            var x0 = (int)MathF.Floor(min.X * inverse);
            var x1 = (int)MathF.Floor(max.X * inverse);
            var y0 = (int)MathF.Floor(min.Y * inverse);
            var y1 = (int)MathF.Floor(max.Y * inverse);
            for (var gx = x0; gx <= x1; gx++)
            {
                for (var gy = y0; gy <= y1; gy++)
                {
                    var key = ((long)gx << 32) ^ (uint)gy;
                    if (!grid.TryGetValue(key, out var cell))
                    {
                        cell = spareCells.Count > 0 ? spareCells.Pop() : new List<int>(4);
                        grid[key] = cell;
                    }
                    cell.Add(i);
                }
            }
        }
        foreach (var cell in grid.Values)
        {
            for (var m = 0; m < cell.Count; m++)
            {
                var i = cell[m];
                var (minA, maxA) = boxes[i];
                for (var n = m + 1; n < cell.Count; n++)
                {
                    var j = cell[n];
                    var (minB, maxB) = boxes[j];
                    if (minA.X < maxB.X && minB.X < maxA.X && minA.Y < maxB.Y && minB.Y < maxA.Y)
                    {
                        var a = colliders[i];
                        var b = colliders[j];
                        var key = PairKey.Of(a, b);
                        if (next.Add(key) && !pairColliders.ContainsKey(key))
                        {
                            pairColliders[key] = key.First == a.Sequence ? (a, b) : (b, a);
                        }
                    }
                }
            }
        }
    }

    private void Deliver(BoxCollider self, BoxCollider other, bool begin)
    {
        var owner = self.Owner;
        if (owner.IsDestroyed || !owner.ActiveInHierarchy)
        {
            return;
        }
        foreach (var component in owner.ComponentList.ToArray())
        {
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

    private readonly record struct PairKey(long First, long Second) : IComparable<PairKey>
    {
        public static PairKey Of(BoxCollider a, BoxCollider b) =>
            a.Sequence < b.Sequence ? new PairKey(a.Sequence, b.Sequence) : new PairKey(b.Sequence, a.Sequence);

        public int CompareTo(PairKey other) =>
            First != other.First ? First.CompareTo(other.First) : Second.CompareTo(other.Second);
    }
}
