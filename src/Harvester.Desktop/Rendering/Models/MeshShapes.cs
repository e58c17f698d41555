using System.Numerics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.Models;

/// <summary>The few shapes the models are made of: turned bodies, leaves and sticks.</summary>
public static class MeshShapes
{
    /// <summary>
    /// A body turned about the y axis through its rings, bottom ring first. A ring of radius 0 closes the body
    /// there. <paramref name="lobes"/> and <paramref name="lobeDepth"/> ripple the outline (a tomato's ribs).
    /// </summary>
    public static void Lathe(this MeshBuilder b, ReadOnlySpan<Ring> rings, int segments, bool smooth = true, int lobes = 0, float lobeDepth = 0f)
    {
        int n = rings.Length;
        var grid = new Vector3[n, segments];
        for (int i = 0; i < n; i++)
        {
            for (int k = 0; k < segments; k++)
            {
                float a = MathF.Tau * k / segments;
                float r = rings[i].Radius * (1f + (lobes > 0 ? lobeDepth * MathF.Cos(lobes * a) : 0f));
                grid[i, k] = new Vector3(rings[i].Shift + r * MathF.Cos(a), rings[i].Y, r * MathF.Sin(a));
            }
        }
        for (int i = 0; i + 1 < n; i++)
        {
            for (int k = 0; k < segments; k++)
            {
                int k1 = (k + 1) % segments;
                Vector3 a = grid[i, k], bb = grid[i, k1], c = grid[i + 1, k1], d = grid[i + 1, k];
                Color ca = rings[i].Color, cu = rings[i + 1].Color;
                bool bottomClosed = rings[i].Radius <= 0f;
                bool topClosed = rings[i + 1].Radius <= 0f;
                if (!smooth)
                {
                    if (!bottomClosed) b.Triangle(a, c, bb, ca, cu, ca);
                    if (!topClosed) b.Triangle(a, d, c, ca, cu, cu);
                    continue;
                }
                Vector3 na = Normal(grid, rings, i, k), nb = Normal(grid, rings, i, k1);
                Vector3 nc = Normal(grid, rings, i + 1, k1), nd = Normal(grid, rings, i + 1, k);
                if (!bottomClosed) b.SmoothTriangle(a, na, ca, c, nc, cu, bb, nb, ca);
                if (!topClosed) b.SmoothTriangle(a, na, ca, d, nd, cu, c, nc, cu);
            }
        }
    }

    private static Vector3 Normal(Vector3[,] grid, ReadOnlySpan<Ring> rings, int i, int k)
    {
        int n = grid.GetLength(0), segments = grid.GetLength(1);
        if (rings[i].Radius <= 0f) return i == 0 ? -Vector3.UnitY : Vector3.UnitY;
        var around = grid[i, (k + 1) % segments] - grid[i, (k + segments - 1) % segments];
        var along = grid[Math.Min(i + 1, n - 1), k] - grid[Math.Max(i - 1, 0), k];
        var normal = Vector3.Cross(along, around);
        if (normal.LengthSquared() < 1e-20f) return Vector3.UnitY;
        normal = Vector3.Normalize(normal);
        var outward = grid[i, k] - new Vector3(rings[i].Shift, grid[i, k].Y, 0f);
        return Vector3.Dot(normal, outward) < 0f ? -normal : normal;
    }

    /// <summary>
    /// A leaf seen from both sides: from <paramref name="root"/> along <paramref name="direction"/>, drooping by
    /// <paramref name="droop"/> (world units at the tip), widest at <paramref name="widestAt"/> of its length, with a
    /// slight fold along its midrib. The midrib takes <paramref name="rib"/>, the edges <paramref name="edge"/>; with a
    /// <paramref name="ribWidth"/> (a fraction of the half width) the rib is a narrow vein and the blade keeps the edge colour.
    /// </summary>
    public static void Leaf(this MeshBuilder b, Vector3 root, Vector3 direction, float length, float width, float droop,
        Color rib, Color edge, int segments = 3, float widestAt = 0.45f, float fold = 0.25f, float ribWidth = 0f)
    {
        direction = Vector3.Normalize(direction);
        var side = Vector3.Cross(direction, Vector3.UnitY);
        side = side.LengthSquared() < 1e-6f ? Vector3.UnitX : Vector3.Normalize(side);
        var up = Vector3.Normalize(Vector3.Cross(side, direction));
        Vector3 Spine(float t) => root + direction * (length * t) - Vector3.UnitY * (droop * t * t);
        float Width(float t) => width * (t < widestAt ? MathF.Sqrt(t / widestAt) : (1f - t) / (1f - widestAt));
        // Points across the leaf at one station: the edges sit a little below the midrib, a shallow V that
        // catches the light on both halves.
        Vector3 Across(float t, float u) => Spine(t) + side * (Width(t) * 0.5f * u) - up * (Width(t) * 0.5f * MathF.Abs(u) * fold);

        ReadOnlySpan<float> lanes = ribWidth > 0f ? [-1f, -ribWidth, 0f, ribWidth, 1f] : [-1f, 0f, 1f];
        for (int s = 0; s < segments; s++)
        {
            float t0 = s / (float)segments, t1 = (s + 1) / (float)segments;
            bool tip = s == segments - 1;
            for (int l = 0; l + 1 < lanes.Length; l++)
            {
                float u0 = lanes[l], u1 = lanes[l + 1];
                Color c0 = u0 == 0f ? rib : edge, c1 = u1 == 0f ? rib : edge;
                Vector3 a = Across(t0, u0), bb = Across(t0, u1);
                if (tip)
                {
                    b.TwoSidedTriangle(a, bb, Spine(t1), c0, c1, rib);
                    continue;
                }
                Vector3 c = Across(t1, u1), d = Across(t1, u0);
                b.TwoSidedTriangle(a, bb, c, c0, c1, c1);
                b.TwoSidedTriangle(a, c, d, c0, c1, c0);
            }
        }
    }

    /// <summary>A thin stick from <paramref name="from"/> to <paramref name="to"/>, a few sides around, open ends.</summary>
    public static void Stick(this MeshBuilder b, Vector3 from, Vector3 to, float radiusFrom, float radiusTo, Color colorFrom, Color colorTo, int sides = 5)
    {
        var axis = to - from;
        float length = axis.Length();
        if (length < 1e-6f) return;
        var saved = b.Placement;
        b.Placement = Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Cross(Perpendicular(axis / length), axis / length), axis / length)
            * Matrix4x4.CreateTranslation(from) * saved;
        // CreateWorld's up is the stick's axis: build along local y.
        Span<Ring> rings = [new Ring(0f, radiusFrom, colorFrom), new Ring(length, radiusTo, colorTo)];
        b.Lathe(rings, sides, smooth: true);
        b.Placement = saved;
    }

    private static Vector3 Perpendicular(Vector3 v) =>
        Vector3.Normalize(MathF.Abs(v.Y) < 0.9f ? Vector3.Cross(v, Vector3.UnitY) : Vector3.Cross(v, Vector3.UnitX));

    public static Color Rgb(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, (byte)255);
}
