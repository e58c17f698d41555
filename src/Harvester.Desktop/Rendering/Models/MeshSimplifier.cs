using System.Numerics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.Models;

/// <summary>
/// Simpler versions of a model for drawing it far away, by vertex clustering: the model's space is cut into
/// cubes of one size, corners in the same cube that face roughly the same way become one (at their average
/// place, normal and colour), and triangles that collapse are dropped. Corners facing apart stay apart, so both
/// sides of a leaf survive and a silhouette keeps its shading.
/// </summary>
public static class MeshSimplifier
{
    /// <summary>A new builder holding <paramref name="source"/> simplified with cubes of side <paramref name="cell"/>.</summary>
    public static MeshBuilder Cluster(MeshBuilder source, float cell)
    {
        var positions = source.Positions;
        var normals = source.Normals;
        var colors = source.Colors;
        int n = positions.Length;
        var clusterOf = new int[n];
        var keys = new Dictionary<(int, int, int, int), int>();
        var sumPosition = new List<Vector3>();
        var sumNormal = new List<Vector3>();
        var sumColor = new List<Vector4>();
        var count = new List<int>();
        for (int i = 0; i < n; i++)
        {
            var p = positions[i];
            var key = ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell), (int)MathF.Floor(p.Z / cell), Facing(normals[i]));
            if (!keys.TryGetValue(key, out int c))
            {
                c = count.Count;
                keys.Add(key, c);
                sumPosition.Add(Vector3.Zero);
                sumNormal.Add(Vector3.Zero);
                sumColor.Add(Vector4.Zero);
                count.Add(0);
            }
            clusterOf[i] = c;
            sumPosition[c] += p;
            sumNormal[c] += normals[i];
            var col = colors[i];
            sumColor[c] += new Vector4(col.R, col.G, col.B, col.A);
            count[c]++;
        }

        var result = new MeshBuilder();
        var seen = new HashSet<(int, int, int)>();
        for (int t = 0; t + 2 < n; t += 3)
        {
            int a = clusterOf[t], b = clusterOf[t + 1], c = clusterOf[t + 2];
            if (a == b || b == c || a == c) continue;
            // The same three clusters in the same winding make the same triangle.
            int lo = Math.Min(a, Math.Min(b, c));
            var key = lo == a ? (a, b, c) : lo == b ? (b, c, a) : (c, a, b);
            if (!seen.Add(key)) continue;
            Corner(result, a);
            Corner(result, b);
            Corner(result, c);
        }
        return result;

        void Corner(MeshBuilder builder, int c)
        {
            float k = 1f / count[c];
            var normal = sumNormal[c];
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
            var col = sumColor[c] * k;
            builder.AddCorner(sumPosition[c] * k, normal, new Color((byte)MathF.Round(col.X), (byte)MathF.Round(col.Y), (byte)MathF.Round(col.Z), (byte)MathF.Round(col.W)));
        }
    }

    /// <summary>Which of the six axis directions a normal leans to most: corners are merged only within one.</summary>
    private static int Facing(Vector3 n)
    {
        var a = Vector3.Abs(n);
        if (a.X >= a.Y && a.X >= a.Z) return n.X >= 0f ? 0 : 1;
        if (a.Y >= a.Z) return n.Y >= 0f ? 2 : 3;
        return n.Z >= 0f ? 4 : 5;
    }
}
