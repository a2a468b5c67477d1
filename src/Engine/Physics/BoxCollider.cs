using System.Numerics;

namespace Threefold.Engine;

/// <summary>
/// An axis-aligned box trigger. Overlaps with other enabled colliders are found by the physics
/// step after the frame's updates and routines; switching the collider off or destroying its
/// object ends its overlaps at the next step.
/// </summary>
public sealed class BoxCollider : Component
{
    private Vector2 size = Vector2.One;
    private Vector2 offset;

    /// <summary>Size in scene units before the object's scale.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            Touch();
        }
    }

    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            Touch();
        }
    }

    internal int PhysicsIndex { get; set; } = -1;

    /// <summary>Taking part in overlaps: the collider is enabled on an active object.</summary>
    public bool InPhysics => PhysicsIndex >= 0;

    /// <summary>Scene-space bounds: centre and half extents.</summary>
    public (Vector2 Center, Vector2 HalfSize) Bounds
    {
        get
        {
            var position = Transform.Position;
            var scale = Transform.LossyScale;
            var center = new Vector2(position.X + Offset.X * scale.X, position.Y + Offset.Y * scale.Y);
            var half = new Vector2(MathF.Abs(Size.X * scale.X), MathF.Abs(Size.Y * scale.Y)) * 0.5f;
            return (center, half);
        }
    }

    /// <summary>A changed box counts as a moved one, so the next physics step looks again.</summary>
    private void Touch()
    {
        if (!IsDestroyed)
        {
            Scene.TransformChanges++;
        }
    }

    /// <summary>The boxes overlap now, by the physics step's rule: touching edges do not count.</summary>
    public bool Overlaps(BoxCollider other)
    {
        var (a, halfA) = Bounds;
        var (b, halfB) = other.Bounds;
        var gap = Vector2.Abs(a - b);
        return gap.X < halfA.X + halfB.X && gap.Y < halfA.Y + halfB.Y;
    }

    public bool Contains(Vector2 point)
    {
        var (center, half) = Bounds;
        return MathF.Abs(point.X - center.X) <= half.X && MathF.Abs(point.Y - center.Y) <= half.Y;
    }
}
