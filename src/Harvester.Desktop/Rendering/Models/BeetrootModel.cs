/*
 * Adds a beetroot to the builder from the ground up, a lathed bulb and then four stalks that each
 * end in a leaf, all through whatever placement the caller has set.
 */
using System.Numerics;
using static Harvester.Desktop.Rendering.Models.MeshShapes;

namespace Harvester.Desktop.Rendering.Models;

/// <summary>A dark magenta bulb with a thin tail root, under broad green leaves on red stalks with red veins.</summary>
public static class BeetrootModel
{
    public static void Build(MeshBuilder b)
    {
        var bulb = Rgb(132, 22, 68);
        var deep = Rgb(96, 14, 50);
        // Rings climb from the tail tip to the crown, and the radius is 0 at both ends so the
        // profile closes on the axis.
        b.Lathe(
        [
            new Ring(0f, 0f, deep),
            new Ring(0.1f, 0.022f, deep),
            new Ring(0.18f, 0.075f, bulb),
            new Ring(0.28f, 0.19f, bulb),
            new Ring(0.4f, 0.23f, bulb),
            new Ring(0.5f, 0.19f, bulb),
            new Ring(0.56f, 0.1f, deep),
            new Ring(0.58f, 0f, deep),
        ], segments: 9);

        var stalk = Rgb(178, 30, 64);
        var vein = Rgb(150, 34, 62);
        var leaf = Rgb(64, 140, 50);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.Tau * i / 4f + 0.8f;
            // Unit length makes the 0.14 below a true stalk length: the tip rises 0.14 / 1.17 =
            // 0.12, to y = 0.68.
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * 0.6f, 1f, MathF.Sin(a) * 0.6f));
            // Just under the bulb's top at 0.58, so the stalks grow out of it without a gap.
            var root = new Vector3(0f, 0.56f, 0f);
            var start = root + dir * 0.14f;
            b.Stick(root, start, 0.018f, 0.014f, stalk, stalk, sides: 3);
            b.Leaf(start, dir, length: 0.4f, width: 0.28f, droop: 0.1f, vein, leaf, segments: 3, widestAt: 0.45f, ribWidth: 0.22f);
        }
    }
}
