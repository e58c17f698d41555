using System.Numerics;

namespace Harvester.Platform.Physics;

/// <summary>
/// A collider's volume in world space, cached by the physics world so that standing colliders are not
/// re-read from their transforms on every test. Boxes keep their world axes for the separating-axis test.
/// </summary>
internal struct ColliderShape
{
    public bool IsSphere;
    public Vector3 Center;
    /// <summary>Half extents along <see cref="AxisX"/>, <see cref="AxisY"/>, <see cref="AxisZ"/> (boxes).</summary>
    public Vector3 Half;
    public float Radius;
    public Quaternion Rotation;
    public Vector3 AxisX, AxisY, AxisZ;
    public Aabb Bounds;

    public static ColliderShape Box(Vector3 center, Vector3 half, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var ax = new Vector3(m.M11, m.M12, m.M13);
        var ay = new Vector3(m.M21, m.M22, m.M23);
        var az = new Vector3(m.M31, m.M32, m.M33);
        var e = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        return new ColliderShape
        {
            IsSphere = false,
            Center = center,
            Half = half,
            Rotation = rotation,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            Bounds = new Aabb(center - e, center + e),
        };
    }

    public static ColliderShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius);
        return new ColliderShape
        {
            IsSphere = true,
            Center = center,
            Radius = radius,
            Rotation = Quaternion.Identity,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
            Bounds = new Aabb(center - r, center + r),
        };
    }

    /// <summary>Same volume at the same place: a transform written with its old value is no move.</summary>
    public readonly bool SamePlacement(in ColliderShape o) =>
        IsSphere == o.IsSphere && Center == o.Center && Half == o.Half && Radius == o.Radius && Rotation == o.Rotation;
}
