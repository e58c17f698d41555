/*
 * Adds a carrot to the builder as a closed lathed root with five leaves fanned around its top, the
 * bands and the uneven tuft coming from alternating values.
 */
using System.Numerics;
using static Harvester.Desktop.Rendering.Models.MeshShapes;

namespace Harvester.Desktop.Rendering.Models;

/// <summary>An orange root tapering to its tip at the ground, with a tuft of feathery green fronds on top.</summary>
public static class CarrotModel
{
    public static void Build(MeshBuilder b)
    {
        var orange = Rgb(246, 132, 28);
        var ridge = Rgb(226, 110, 20);
        var shoulder = Rgb(214, 120, 40);
        // Ring colours alternate between orange and ridge up to the shoulder, which bands the root
        // without extra geometry.
        b.Lathe(
        [
            new Ring(0f, 0f, ridge),
            new Ring(0.08f, 0.05f, orange),
            new Ring(0.2f, 0.09f, ridge),
            new Ring(0.33f, 0.13f, orange),
            new Ring(0.45f, 0.16f, ridge),
            new Ring(0.54f, 0.165f, orange),
            new Ring(0.59f, 0.12f, shoulder),
            new Ring(0.61f, 0f, shoulder),
        ], segments: 8);

        var rib = Rgb(58, 138, 38);
        var edge = Rgb(98, 184, 56);
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5f + 0.3f;
            // Even fronds lean further and are longer (0.44 against 0.40); with five of them, the
            // last and the first are both of the wide kind.
            float lean = i % 2 == 0 ? 0.38f : 0.22f;
            var dir = new Vector3(MathF.Cos(a) * lean, 1f, MathF.Sin(a) * lean);
            // Fronds start at 0.58, below the root's top at 0.61, so their bases are hidden in the
            // shoulder.
            b.Leaf(new Vector3(0f, 0.58f, 0f), dir, length: 0.44f - 0.04f * (i % 2), width: 0.15f, droop: 0.07f, rib, edge, segments: 2, widestAt: 0.55f);
        }
    }
}
