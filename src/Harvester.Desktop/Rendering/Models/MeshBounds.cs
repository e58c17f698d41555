using System.Numerics;

namespace Harvester.Desktop.Rendering.Models;

/// <summary>An axis-aligned box around a mesh in its own space: for culling and for sizing its shadow.</summary>
public readonly record struct MeshBounds(Vector3 Min, Vector3 Max)
{
    public static readonly MeshBounds UnitCube = new(new Vector3(-0.5f), new Vector3(0.5f));

    public Vector3 Centre => (Min + Max) * 0.5f;

    public Vector3 HalfSize => (Max - Min) * 0.5f;

    public static MeshBounds Of(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) return new MeshBounds(Vector3.Zero, Vector3.Zero);
        Vector3 min = points[0], max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new MeshBounds(min, max);
    }
}
