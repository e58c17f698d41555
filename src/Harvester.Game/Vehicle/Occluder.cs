using System.Numerics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Vehicle;

/// <summary>
/// Marks a standing thing (a building, a tree) that may come between the camera and the harvester. Its
/// parts' boxes are taken once, at its first frame, since scenery never moves; <see cref="SightLine"/> hides
/// it while it stands in the way.
/// </summary>
public sealed class Occluder : Component
{
    /// <summary>Parts lower than this lie on the ground (pads, patches) and never hide anything: they stay drawn.</summary>
    public const float FlatHeight = 0.3f;

    private readonly List<MeshRenderer> parts = new();
    /// <summary>Each standing part's placement undone: it maps the world into the part's unit cube, so a turned part (a roof at 45 degrees) is tested as the box it is, not the larger box round it.</summary>
    private readonly List<Matrix4x4> toPart = new();
    private static readonly Vector3 CubeMin = new(-0.5f), CubeMax = new(0.5f);
    private Vector3 min, max;
    private bool measured;

    /// <summary>True while <see cref="SightLine"/> keeps it hidden.</summary>
    public bool Hidden { get; private set; }

    private readonly List<MeshRenderer> found = new();

    private void Measure()
    {
        measured = true;
        found.Clear();
        SceneObject.GetComponentsInChildren(found);
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        foreach (var part in found)
        {
            var (lo, hi) = BoxOf(part.MeshMatrix);
            if (hi.Y < FlatHeight) continue;
            if (!Matrix4x4.Invert(part.MeshMatrix, out var inverse)) continue;
            parts.Add(part);
            toPart.Add(inverse);
            part.ShadowWhileHidden = true;
            min = Vector3.Min(min, lo);
            max = Vector3.Max(max, hi);
        }
        found.Clear();
    }

    /// <summary>
    /// True when a part of it crosses a segment from <paramref name="from"/> to one of <paramref name="targets"/>;
    /// <paramref name="reachMin"/> and <paramref name="reachMax"/> bound all the segments, so most things far off are
    /// passed over with a box test.
    /// </summary>
    public bool Blocks(Vector3 from, ReadOnlySpan<Vector3> targets, Vector3 reachMin, Vector3 reachMax)
    {
        if (!measured) Measure();
        if (parts.Count == 0 || !Overlap(min, max, reachMin, reachMax)) return false;
        foreach (var to in targets)
        {
            if (!SegmentMeetsBox(from, to, min, max)) continue;
            foreach (var inverse in toPart)
            {
                // An affine map keeps the share along the segment, so "leaves before the point" holds in the part's frame too.
                if (StandsBetween(Vector3.Transform(from, inverse), Vector3.Transform(to, inverse), CubeMin, CubeMax)) return true;
            }
        }
        return false;
    }

    private static bool Overlap(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    /// <summary>Hides or shows its standing parts; only a change touches the renderers.</summary>
    public void SetHidden(bool hidden)
    {
        if (hidden == Hidden) return;
        if (!measured) Measure();
        Hidden = hidden;
        foreach (var part in parts) part.Visible = !hidden;
    }

    /// <summary>The world box round a unit shape (every primitive fits the unit cube) placed by <paramref name="m"/>.</summary>
    private static (Vector3 Min, Vector3 Max) BoxOf(Matrix4x4 m)
    {
        var centre = m.Translation;
        var extent = new Vector3(
            0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31)),
            0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32)),
            0.5f * (MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)));
        return (centre - extent, centre + extent);
    }

    /// <summary>
    /// Does the box stand between the two points: the segment passes through it and leaves it again before
    /// <paramref name="to"/>? A point inside the box (the harvester nosing into a wall, under an awning) is
    /// not hidden by it: hiding the building then would make it vanish under the player's eyes.
    /// </summary>
    public static bool StandsBetween(Vector3 from, Vector3 to, Vector3 min, Vector3 max) =>
        SegmentMeetsBox(from, to, min, max, out float leave) && leave < 1f;

    /// <summary>The slab test: does the segment pass through the box?</summary>
    public static bool SegmentMeetsBox(Vector3 from, Vector3 to, Vector3 min, Vector3 max) => SegmentMeetsBox(from, to, min, max, out _);

    /// <summary>The slab test, with the share of the segment at which it leaves the box (1 when it ends inside).</summary>
    public static bool SegmentMeetsBox(Vector3 from, Vector3 to, Vector3 min, Vector3 max, out float leave)
    {
        leave = 1f;
        float enter = 0f;
        var d = to - from;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = from[axis], s = d[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(s) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / s, t2 = (hi - o) / s;
            if (t1 > t2) (t1, t2) = (t2, t1);
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave) return false;
        }
        return true;
    }
}
