/*
 * Adds a corn plant to the builder in the order stalk, leaves, cob with husk, tassel; only the cob
 * and husk are built in a tilted space of their own, so the placement must be back to the caller's
 * before the tassel.
 */
using System.Numerics;
using static Harvester.Desktop.Rendering.Models.MeshShapes;

namespace Harvester.Desktop.Rendering.Models;

/// <summary>A tall green stalk with long arching leaves, a yellow cob in its pale husk, and a tassel on top.</summary>
public static class CornModel
{
    public static void Build(MeshBuilder b)
    {
        var stalk = Rgb(96, 152, 52);
        var stalkTop = Rgb(128, 170, 66);
        b.Lathe([new Ring(0f, 0.05f, stalk), new Ring(1.0f, 0.024f, stalkTop)], segments: 5);

        var rib = Rgb(120, 180, 70);
        var edge = Rgb(70, 140, 44);
        float[] heights = [0.14f, 0.32f, 0.52f, 0.7f];
        for (int i = 0; i < heights.Length; i++)
        {
            // A turn of 2.4 radians, about 137.5 degrees, keeps the four leaves from standing
            // above one another: 0, 137.5, 275 and 52.5 degrees. They also shorten with height,
            // from 0.55 to 0.37.
            float a = i * 2.4f;
            var dir = new Vector3(MathF.Cos(a), 1.1f, MathF.Sin(a));
            b.Leaf(new Vector3(0f, heights[i], 0f), dir, length: 0.55f - 0.06f * i, width: 0.18f, droop: 0.2f, rib, edge, segments: 3, widestAt: 0.3f, fold: 0.2f);
        }

        var saved = b.Placement;
        // Tilts the cob about its base, then moves it to the stalk, then applies the caller's
        // placement. The negative angle leans it toward +X, away from the stalk: its tip at 0.4
        // lands near (0.19, 0.80, 0).
        b.Placement = Matrix4x4.CreateRotationZ(-0.35f) * Matrix4x4.CreateTranslation(0.05f, 0.42f, 0f) * saved;
        var kernel = Rgb(248, 208, 52);
        var kernelDark = Rgb(232, 176, 34);
        b.Lathe(
        [
            new Ring(0f, 0.035f, kernelDark),
            new Ring(0.06f, 0.075f, kernel),
            new Ring(0.14f, 0.08f, kernelDark),
            new Ring(0.22f, 0.078f, kernel),
            new Ring(0.3f, 0.065f, kernelDark),
            new Ring(0.37f, 0.035f, kernel),
            new Ring(0.4f, 0f, kernel),
        ], segments: 7, smooth: false);
        var husk = Rgb(170, 204, 96);
        var huskEdge = Rgb(130, 176, 70);
        // Both husk leaves share the cob's placement, so they tilt with it, and being shorter than
        // its 0.4 they leave the tip bare.
        b.Leaf(new Vector3(0.03f, 0f, 0.05f), new Vector3(0.1f, 1f, 0.25f), 0.3f, 0.11f, 0.02f, husk, huskEdge, segments: 2, widestAt: 0.35f);
        b.Leaf(new Vector3(-0.03f, 0f, -0.05f), new Vector3(-0.05f, 1f, -0.3f), 0.28f, 0.11f, 0.02f, husk, huskEdge, segments: 2, widestAt: 0.35f);
        b.Placement = saved;

        var tassel = Rgb(214, 184, 104);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.Tau * i / 4f + 0.4f;
            b.Leaf(new Vector3(0f, 0.98f, 0f), new Vector3(MathF.Cos(a) * 0.5f, 1f, MathF.Sin(a) * 0.5f), 0.17f, 0.035f, 0.05f, tassel, tassel, segments: 1, widestAt: 0.2f);
        }
    }
}
