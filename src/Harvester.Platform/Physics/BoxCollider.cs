using System.Numerics;

namespace Harvester.Platform.Physics;

/// <summary>A box oriented with its object; <see cref="Size"/> is in local units before the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = value; if (SceneObject is not null) Engine.Physics.ColliderChanged(this); }
    }

    /// <summary>World centre, world half extents along the box's own axes, and its world rotation.</summary>
    public void GetWorldBox(out Vector3 worldCenter, out Vector3 halfExtents, out Quaternion rotation)
    {
        var t = Transform;
        worldCenter = t.TransformPoint(Center);
        var s = t.LossyScale;
        halfExtents = new Vector3(MathF.Abs(size.X * s.X), MathF.Abs(size.Y * s.Y), MathF.Abs(size.Z * s.Z)) * 0.5f;
        rotation = t.Rotation;
    }

    public override Aabb ComputeBounds()
    {
        ComputeShape(out var shape);
        return shape.Bounds;
    }

    internal override void ComputeShape(out ColliderShape shape)
    {
        GetWorldBox(out var c, out var h, out var q);
        shape = ColliderShape.Box(c, h, q);
    }
}
