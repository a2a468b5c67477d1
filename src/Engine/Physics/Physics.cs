using System.Numerics;

namespace Threefold.Engine;

/// <summary>
/// Trigger overlaps and press targets of a scene. Each step hands the enabled colliders to the
/// grid broad phase (<see cref="GridBroadPhase"/>), whose pairs the overlap bookkeeping
/// (<see cref="OverlapTracker"/>) compares with the last step's: pairs that ended are reported
/// first, then pairs that began, both in a fixed order, to both sides. A step in which no
/// transform and no collider changed finds the same pairs and is skipped.
/// </summary>
public sealed class Physics
{
    /// <summary>The physics layer that presses never reach.</summary>
    public const int IgnorePressLayer = 2;

    private readonly Scene scene;
    private readonly List<BoxCollider> colliders = new();
    private readonly GridBroadPhase broadPhase = new();
    private readonly OverlapTracker overlaps;
    private long stepsAtRestVersion = -1;
    private bool collidersChanged = true;

    internal Physics(Scene scene)
    {
        this.scene = scene;
        overlaps = new OverlapTracker(scene);
    }

    /// <summary>Edge of one grid cell in scene units; about the size of the common collider works best.</summary>
    public float CellSize { get; set; } = 1f;

    public int ColliderCount => colliders.Count;

    public int OverlapCount => overlaps.Count;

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
    public BoxCollider? PressTarget(Vector2 point) => PressTarget(point, null);

    /// <summary>As <see cref="PressTarget(Vector2)"/>, but among the colliders of one layer only (null: every layer a press reaches).</summary>
    public BoxCollider? PressTarget(Vector2 point, int? onlyLayer)
    {
        BoxCollider? best = null;
        var bestOrder = int.MinValue;
        foreach (var collider in colliders)
        {
            var owner = collider.Owner;
            var skipped = onlyLayer is { } layer ? owner.Layer != layer : owner.Layer == IgnorePressLayer;
            if (skipped || !collider.Contains(point))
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

        overlaps.BeginStep();
        broadPhase.FindPairs(colliders, CellSize, overlaps);
        overlaps.EndStep();
    }
}
