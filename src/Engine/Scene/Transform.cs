using System.Numerics;

namespace Threefold.Engine;

/// <summary>
/// Position and scale of a scene object relative to its parent. There is no rotation: nothing in
/// the game turns, and leaving it out keeps world positions exact sums of local ones.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        Owner = owner;
    }

    public SceneObject Owner { get; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition != value)
            {
                localPosition = value;
                Owner.Scene.TransformChanges++;
            }
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale != value)
            {
                localScale = value;
                Owner.Scene.TransformChanges++;
            }
        }
    }

    /// <summary>Scene position (y up).</summary>
    public Vector3 Position
    {
        get
        {
            var parent = Owner.Parent;
            if (parent is null)
            {
                return LocalPosition;
            }
            return parent.Transform.Position + parent.Transform.LossyScale * LocalPosition;
        }
        set
        {
            var parent = Owner.Parent;
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }
            var scale = parent.Transform.LossyScale;
            var offset = value - parent.Transform.Position;
            LocalPosition = new Vector3(
                scale.X == 0 ? 0 : offset.X / scale.X,
                scale.Y == 0 ? 0 : offset.Y / scale.Y,
                scale.Z == 0 ? 0 : offset.Z / scale.Z);
        }
    }

    /// <summary>The product of the local scales from the root down to this object.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var parent = Owner.Parent;
            return parent is null ? localScale : parent.Transform.LossyScale * localScale;
        }
    }
}
