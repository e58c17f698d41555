/*
 * Adds an eggplant to the builder: a smooth lathed body first, then a faceted cap, five leaves and
 * a stem that overlap one another so no gap shows at the joins.
 */
using System.Numerics;
using static Harvester.Desktop.Rendering.Models.MeshShapes;

namespace Harvester.Desktop.Rendering.Models;

/// <summary>A glossy purple body, round at the bottom and slimmer toward the top, gently bent, under a green star cap and stem.</summary>
public static class EggplantModel
{
    public static void Build(MeshBuilder b)
    {
        var purple = Rgb(104, 38, 128);
        var deep = Rgb(72, 24, 94);
        // The fourth value shrinks from 0.05 at the bottom to 0 from height 0.66 up, so the bend
        // has ended where the cap, centred on the axis, begins.
        b.Lathe(
        [
            new Ring(0f, 0f, deep, 0.05f),
            new Ring(0.05f, 0.13f, purple, 0.05f),
            new Ring(0.15f, 0.21f, purple, 0.045f),
            new Ring(0.28f, 0.23f, purple, 0.035f),
            new Ring(0.42f, 0.2f, purple, 0.022f),
            new Ring(0.55f, 0.155f, purple, 0.01f),
            new Ring(0.66f, 0.115f, deep, 0f),
            new Ring(0.72f, 0.09f, deep, 0f),
            new Ring(0.74f, 0f, deep, 0f),
        ], segments: 9);

        var green = Rgb(70, 128, 44);
        var light = Rgb(104, 164, 58);
        // The cap's lower rim (0.1) is narrower than the body at that height (0.115), so it starts
        // inside the body.
        b.Lathe([new Ring(0.66f, 0.1f, green), new Ring(0.76f, 0.075f, green), new Ring(0.78f, 0f, green)], segments: 6, smooth: false);
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5f;
            // The negative Y points the leaves outward and down over the shoulder, about 29
            // degrees below level.
            var dir = new Vector3(MathF.Cos(a), -0.55f, MathF.Sin(a));
            b.Leaf(new Vector3(0f, 0.75f, 0f), dir, length: 0.17f, width: 0.12f, droop: 0.02f, green, light, segments: 2, widestAt: 0.35f);
        }
        // Starts below the cap's top at 0.78 and leans slightly toward +X.
        b.Stick(new Vector3(0f, 0.76f, 0f), new Vector3(0.03f, 0.94f, 0f), 0.03f, 0.022f, green, Rgb(120, 140, 64));
    }
}
