/*
 * Builds the tomato into the caller's mesh in three parts, a lathed body, five leaves and a stick,
 * all placed from the same radius and height with the base at y = 0.
 */
using System.Numerics;
using static Harvester.Desktop.Rendering.Models.MeshShapes;

namespace Harvester.Desktop.Rendering.Models;

/// <summary>A round, softly ribbed red fruit with a dimple on top, a green star of sepals and a short stem.</summary>
public static class TomatoModel
{
    private const float Radius = 0.38f;
    private const float Height = 0.66f;

    public static void Build(MeshBuilder b)
    {
        var red = Rgb(226, 42, 30);
        var top = Rgb(206, 52, 28);
        const int rings = 7;
        Span<Ring> body = stackalloc Ring[rings];
        for (int i = 0; i < rings; i++)
        {
            // An angle from 0 at the bottom to pi at the top traces a half ellipse: ring 3 gives y
            // 0.33 and the full radius 0.38.
            float phi = MathF.PI * i / (rings - 1);
            float y = Height * 0.5f * (1f - MathF.Cos(phi));
            float r = Radius * MathF.Sin(phi);
            // Ring 5 lies near 0.616, so lowering this one to 0.62 leaves the top almost flat.
            if (i == rings - 1) y -= 0.04f; // the dimple where the stem sits
            // Lathe closes the body only where a radius is 0 or less, so both ends are set
            // outright, free of Sin's rounding.
            body[i] = new Ring(y, i == 0 || i == rings - 1 ? 0f : r, i >= rings - 2 ? top : red);
        }
        b.Lathe(body, segments: 10, lobes: 5, lobeDepth: 0.05f);

        var green = Rgb(52, 128, 40);
        var light = Rgb(88, 168, 52);
        for (int i = 0; i < 5; i++)
        {
            // The ribs crest at multiples of 72 degrees; 0.6 radians, about 34, puts the sepals
            // near the grooves between.
            float a = MathF.Tau * i / 5f + 0.6f;
            var dir = new Vector3(MathF.Cos(a), 0.25f, MathF.Sin(a));
            b.Leaf(new Vector3(0f, Height - 0.03f, 0f), dir, length: 0.22f, width: 0.09f, droop: 0.06f, green, light, segments: 2, widestAt: 0.3f, fold: 0.1f);
        }
        // Starts at 0.61, just under the body's top, which hides the stick's open lower end.
        b.Stick(new Vector3(0f, Height - 0.05f, 0f), new Vector3(0.02f, Height + 0.13f, 0f), 0.03f, 0.022f, green, light);
    }
}
