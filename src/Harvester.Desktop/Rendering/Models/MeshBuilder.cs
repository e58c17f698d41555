using System.Numerics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.Models;

/// <summary>
/// Collects triangles with a normal and a colour per vertex, then uploads them as one native mesh. Shapes are
/// added through a placement matrix, so a part can be built once around the origin and set where it belongs.
/// Each triangle owns its three corners while building, which keeps facets crisp where they should be; the
/// upload then shares corners that are exactly alike (a smooth body's), so the card shades each once.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();

    /// <summary>Placement applied to every point added from now on.</summary>
    public Matrix4x4 Placement { get; set; } = Matrix4x4.Identity;

    public int TriangleCount => positions.Count / 3;

    public ReadOnlySpan<Vector3> Positions => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions);

    public ReadOnlySpan<Vector3> Normals => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals);

    public ReadOnlySpan<Color> Colors => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors);

    /// <summary>A flat triangle, counter-clockwise seen from its front, with a colour at each corner.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc)
    {
        a = Vector3.Transform(a, Placement);
        b = Vector3.Transform(b, Placement);
        c = Vector3.Transform(c, Placement);
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        Add(a, n, ca);
        Add(b, n, cb);
        Add(c, n, cc);
    }

    /// <summary>A triangle with its own normal at each corner (for smooth, round surfaces).</summary>
    public void SmoothTriangle(Vector3 a, Vector3 na, Color ca, Vector3 b, Vector3 nb, Color cb, Vector3 c, Vector3 nc, Color cc)
    {
        Add(Vector3.Transform(a, Placement), TransformNormal(na), ca);
        Add(Vector3.Transform(b, Placement), TransformNormal(nb), cb);
        Add(Vector3.Transform(c, Placement), TransformNormal(nc), cc);
    }

    /// <summary>A triangle seen from both sides (leaves, husks, thin blades).</summary>
    public void TwoSidedTriangle(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc)
    {
        Triangle(a, b, c, ca, cb, cc);
        Triangle(a, c, b, ca, cc, cb);
    }

    /// <summary>
    /// Darkens the vertices near the ground (y = 0): light reaching the foot of a plant is shaded by the plant
    /// itself. A cheap, baked ambient occlusion.
    /// </summary>
    public void ShadeTowardGround(float height, float strength)
    {
        for (int i = 0; i < colors.Count; i++)
        {
            float t = Math.Clamp(positions[i].Y / height, 0f, 1f);
            float k = 1f - strength * (1f - t * t * (3f - 2f * t));
            var c = colors[i];
            colors[i] = new Color((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
        }
    }

    /// <summary>
    /// The triangles as shared corners and three indices per triangle: corners exactly alike (place, normal and
    /// colour) become one, as on a smooth body; a facet's or a leaf side's corners stay its own.
    /// </summary>
    /// <returns>For each shared corner, the first added corner it stands for.</returns>
    public int[] ShareCorners(out ushort[] indices)
    {
        int n = positions.Count;
        var corners = new Dictionary<(Vector3, Vector3, Color), ushort>(n);
        var first = new List<int>(n);
        indices = new ushort[n];
        for (int i = 0; i < n; i++)
        {
            var key = (positions[i], normals[i], colors[i]);
            if (!corners.TryGetValue(key, out ushort index))
            {
                if (first.Count > ushort.MaxValue) throw new InvalidOperationException("A mesh may share at most 65,536 corners.");
                index = (ushort)first.Count;
                corners.Add(key, index);
                first.Add(i);
            }
            indices[i] = index;
        }
        return first.ToArray();
    }

    /// <summary>Uploads the triangles as an indexed native mesh; the mesh library owns and frees it.</summary>
    public unsafe Mesh Upload()
    {
        int n = positions.Count;
        if (n == 0) throw new InvalidOperationException("A mesh needs at least one triangle.");
        int[] order = ShareCorners(out ushort[] indices);
        int v = order.Length;
        var mesh = new Mesh(v, n / 3);
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(v * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(v * 3 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(v * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(n * sizeof(ushort)));
        for (int j = 0; j < v; j++)
        {
            int i = order[j];
            var p = positions[i];
            var q = normals[i];
            var c = colors[i];
            mesh.Vertices[j * 3] = p.X;
            mesh.Vertices[j * 3 + 1] = p.Y;
            mesh.Vertices[j * 3 + 2] = p.Z;
            mesh.Normals[j * 3] = q.X;
            mesh.Normals[j * 3 + 1] = q.Y;
            mesh.Normals[j * 3 + 2] = q.Z;
            mesh.Colors[j * 4] = c.R;
            mesh.Colors[j * 4 + 1] = c.G;
            mesh.Colors[j * 4 + 2] = c.B;
            mesh.Colors[j * 4 + 3] = c.A;
        }
        for (int i = 0; i < n; i++) mesh.Indices[i] = indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>Adds one corner as it stands, without the placement (for meshes made from other meshes).</summary>
    internal void AddCorner(Vector3 p, Vector3 n, Color c) => Add(p, n, c);

    private void Add(Vector3 p, Vector3 n, Color c)
    {
        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
    }

    private Vector3 TransformNormal(Vector3 n)
    {
        // Placements are rotations, uniform or gently non-uniform scales: the inverse transpose keeps normals right.
        Matrix4x4.Invert(Placement, out var inverse);
        var t = Vector3.TransformNormal(n, Matrix4x4.Transpose(inverse));
        return t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : Vector3.UnitY;
    }
}
