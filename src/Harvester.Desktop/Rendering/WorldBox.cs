using System.Numerics;
using Harvester.Desktop.Rendering.Models;

namespace Harvester.Desktop.Rendering;

/// <summary>Where a mesh's box lands in the world under a placement: an axis-aligned box around it, and its three half axes.</summary>
internal readonly struct WorldBox
{
    public readonly Vector3 Centre;
    public readonly Vector3 Extent;
    public readonly Vector3 AxisX, AxisY, AxisZ;

    public WorldBox(in Matrix4x4 m, in MeshBounds bounds)
    {
        var h = bounds.HalfSize;
        Centre = Vector3.Transform(bounds.Centre, m);
        AxisX = new Vector3(m.M11, m.M12, m.M13) * h.X;
        AxisY = new Vector3(m.M21, m.M22, m.M23) * h.Y;
        AxisZ = new Vector3(m.M31, m.M32, m.M33) * h.Z;
        Extent = Vector3.Abs(AxisX) + Vector3.Abs(AxisY) + Vector3.Abs(AxisZ);
    }

    public float Bottom => Centre.Y - Extent.Y;

    public float Top => Centre.Y + Extent.Y;

    public float Radius => Extent.Length();
}
