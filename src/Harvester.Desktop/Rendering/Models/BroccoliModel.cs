/*
 * Adds a broccoli to the builder: a lathed stem, one large floret on the axis and six smaller ones
 * around it, each placed by a helper that moves the builder's placement and puts it back.
 */
using System.Numerics;
using static Harvester.Desktop.Rendering.Models.MeshShapes;

namespace Harvester.Desktop.Rendering.Models;

/// <summary>A thick pale stem branching into a dome of dark green, knobbly floret clusters.</summary>
public static class BroccoliModel
{
    public static void Build(MeshBuilder b)
    {
        var stem = Rgb(176, 204, 120);
        var stemTop = Rgb(150, 190, 96);
        b.Lathe([new Ring(0f, 0.1f, stem), new Ring(0.3f, 0.075f, stem), new Ring(0.46f, 0.12f, stemTop)], segments: 6);

        Floret(b, new Vector3(0f, 0.78f, 0f), 0.22f, new Vector3(0f, 0.45f, 0f), stemTop);
        for (int i = 0; i < 6; i++)
        {
            float a = MathF.Tau * i / 6f + 0.4f;
            // Neighbours alternate between y = 0.65 and 0.60, and with an even count the pattern
            // also holds where the circle closes.
            float lift = i % 2 == 0 ? 0.03f : -0.02f;
            var at = new Vector3(MathF.Cos(a) * 0.22f, 0.62f + lift, MathF.Sin(a) * 0.22f);
            Floret(b, at, 0.17f, new Vector3(0f, 0.42f, 0f), stemTop);
        }
    }

    /// <summary>A knobbly floret: a faceted dome, darker underneath, on a short branch from the stem.</summary>
    private static void Floret(MeshBuilder b, Vector3 centre, float r, Vector3 branchFrom, Raylib_cs.Color branch)
    {
        // The branch ends 0.3 r below the centre, inside the dome, whose underside reaches 0.55 r
        // below. It is added before the placement moves because its ends are already in the
        // model's space.
        b.Stick(branchFrom, centre - new Vector3(0f, r * 0.3f, 0f), 0.045f, 0.035f, branch, branch, sides: 4);
        var saved = b.Placement;
        // Row vectors apply the left matrix first: the dome moves to its centre, then follows the
        // caller's placement.
        b.Placement = Matrix4x4.CreateTranslation(centre) * saved;
        var under = Rgb(34, 84, 38);
        var side = Rgb(44, 112, 46);
        var crown = Rgb(66, 142, 56);
        b.Lathe(
        [
            new Ring(-0.55f * r, 0f, under),
            new Ring(-0.1f * r, r, side),
            new Ring(0.5f * r, 0.8f * r, crown),
            new Ring(0.85f * r, 0f, crown),
        ], segments: 6, smooth: false);
        // Without this, each floret's offset would add to the next one's.
        b.Placement = saved;
    }
}
