/*
 * Supplies a sphere's world centre, radius, bounds and shape, computed from the transform on each
 * call so nothing cached can go stale.
 */
using System.Numerics;

namespace Harvester.Platform.Physics;

/// <summary>A sphere; its world radius is <see cref="Radius"/> times the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        // Without an object there is no engine to notify; the radius is read later, at
        // registration.
        set { radius = value; if (SceneObject is not null) Engine.Physics.ColliderChanged(this); }
    }

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            // Absolute values keep mirrored scales positive: radius 0.5 with scale (1, -3, 2)
            // gives 1.5.
            return MathF.Abs(radius) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public override Aabb ComputeBounds()
    {
        var c = WorldCenter;
        var r = new Vector3(WorldRadius);
        return new Aabb(c - r, c + r);
    }

    internal override void ComputeShape(out ColliderShape shape) => shape = ColliderShape.Sphere(WorldCenter, WorldRadius);
}
