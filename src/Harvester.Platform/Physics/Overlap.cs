/*
 * Decides whether two collider shapes touch, without keeping state. Test picks a routine by shape
 * kind: spheres compare centre distance with summed radii, a sphere and a box use the box's
 * nearest point, and two boxes search for a separating axis. The box routines work by projection,
 * so they need the unit, mutually perpendicular axes that ColliderShape.Box takes from the
 * rotation.
 */
using System.Numerics;

namespace Harvester.Platform.Physics;

/// <summary>Exact overlap tests between world shapes; <c>skin</c> widens the test so that resting contact counts.</summary>
internal static class Overlap
{
    // Keeps the cross-product axes of nearly parallel edges from reporting false separations.
    private const float ParallelEpsilon = 1e-6f;

    public static bool Test(in ColliderShape a, in ColliderShape b, float skin)
    {
        if (a.IsSphere)
        {
            return b.IsSphere ? SphereSphere(a, b, skin) : SphereBox(a, b, skin);
        }
        // SphereBox wants the sphere first, so the arguments are swapped here; overlap is
        // symmetric, so the answer is unaffected.
        return b.IsSphere ? SphereBox(b, a, skin) : BoxBox(a, b, skin);
    }

    public static bool SphereSphere(in ColliderShape a, in ColliderShape b, float skin)
    {
        // Comparing squares avoids a square root; exact touching counts as overlap.
        float r = a.Radius + b.Radius + skin;
        return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
    }

    /// <summary>Closest point of the box to the sphere's centre, found in the box's own frame.</summary>
    public static bool SphereBox(in ColliderShape sphere, in ColliderShape box, float skin)
    {
        var d = sphere.Center - box.Center;
        var local = new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
        // With half extents of 0.5, a centre at local (2, 0, 0) clamps to (0.5, 0, 0), a distance
        // of 1.5. A centre inside the box is its own closest point, at distance 0.
        var closest = Vector3.Clamp(local, -box.Half, box.Half);
        float r = sphere.Radius + skin;
        return Vector3.DistanceSquared(local, closest) <= r * r;
    }

    /// <summary>Separating-axis test on two oriented boxes: three face axes of each and nine edge cross products.</summary>
    public static bool BoxBox(in ColliderShape a, in ColliderShape b, float skin)
    {
        // Only one box grows, so the skin counts once. Aligned boxes with halves of 0.5, centres
        // 1.005 apart on x and a skin of 0.01 pass, as 1.005 is below 0.51 + 0.5.
        var ha = a.Half + new Vector3(skin);
        var hb = b.Half;
        var d = b.Center - a.Center;

        // R[i,j] = A_i . B_j; the translation in A's frame.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);

        float q00 = MathF.Abs(r00) + ParallelEpsilon, q01 = MathF.Abs(r01) + ParallelEpsilon, q02 = MathF.Abs(r02) + ParallelEpsilon;
        float q10 = MathF.Abs(r10) + ParallelEpsilon, q11 = MathF.Abs(r11) + ParallelEpsilon, q12 = MathF.Abs(r12) + ParallelEpsilon;
        float q20 = MathF.Abs(r20) + ParallelEpsilon, q21 = MathF.Abs(r21) + ParallelEpsilon, q22 = MathF.Abs(r22) + ParallelEpsilon;

        // A's face axes.
        if (MathF.Abs(t0) > ha.X + hb.X * q00 + hb.Y * q01 + hb.Z * q02) return false;
        // Each test compares the centre distance along an axis with the sum of both boxes' reaches
        // along it; one gap proves separation, so the method can return at once.
        if (MathF.Abs(t1) > ha.Y + hb.X * q10 + hb.Y * q11 + hb.Z * q12) return false;
        if (MathF.Abs(t2) > ha.Z + hb.X * q20 + hb.Y * q21 + hb.Z * q22) return false;

        // B's face axes.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ha.X * q00 + ha.Y * q10 + ha.Z * q20 + hb.X) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ha.X * q01 + ha.Y * q11 + ha.Z * q21 + hb.Y) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ha.X * q02 + ha.Y * q12 + ha.Z * q22 + hb.Z) return false;

        // A_i x B_j.
        if (MathF.Abs(t2 * r10 - t1 * r20) > ha.Y * q20 + ha.Z * q10 + hb.Y * q02 + hb.Z * q01) return false;
        // A cross product is perpendicular to both of its edges, so the extents along those two
        // edges drop out, leaving four terms. The axis is not normalised, which is harmless
        // because both sides scale by its length.
        if (MathF.Abs(t2 * r11 - t1 * r21) > ha.Y * q21 + ha.Z * q11 + hb.X * q02 + hb.Z * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ha.Y * q22 + ha.Z * q12 + hb.X * q01 + hb.Y * q00) return false;

        if (MathF.Abs(t0 * r20 - t2 * r00) > ha.X * q20 + ha.Z * q00 + hb.Y * q12 + hb.Z * q11) return false;
        // For aligned boxes with halves of 0.5 and no skin this axis vanishes: the left side is 0
        // and the right 2e-6, so it cannot separate them.
        if (MathF.Abs(t0 * r21 - t2 * r01) > ha.X * q21 + ha.Z * q01 + hb.X * q12 + hb.Z * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ha.X * q22 + ha.Z * q02 + hb.X * q11 + hb.Y * q10) return false;

        if (MathF.Abs(t1 * r00 - t0 * r10) > ha.X * q10 + ha.Y * q00 + hb.Y * q22 + hb.Z * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ha.X * q11 + ha.Y * q01 + hb.X * q22 + hb.Z * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ha.X * q12 + ha.Y * q02 + hb.X * q21 + hb.Y * q20) return false;

        // These fifteen axes suffice for two boxes, so finding no gap means overlap; the strict
        // comparisons make touching count.
        return true;
    }
}
