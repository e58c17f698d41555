using System.Numerics;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Guidance;

/// <summary>
/// Points its object along the way to its goal every frame. The way keeps clear of the places to avoid (the
/// upgrade station's pad, the finish zone): when the straight line crosses one, the arrow leads round its nearer
/// corner first. The arrow is flat and turns its face to the camera, tip along the way as seen from there, so
/// it reads as an arrow whichever way it points, never as a block seen end-on.
/// </summary>
public sealed class DirectionalArrow : Component
{
    /// <summary>Clearance (world units) kept round a place to avoid: the harvester's half width and a little room.</summary>
    public const float Clearance = 3.5f;

    public Transform? Target;

    /// <summary>The camera the arrow faces; without one it lies level, pointing straight along the way.</summary>
    public Transform? Viewer;

    /// <summary>Places on the ground the way keeps clear of (their colliders' boxes), set by the scene builder.</summary>
    public Collider[] Avoid = [];

    /// <summary>Where the harvester can drive, when known: a way round a place never leads outside it.</summary>
    public Harvester.Game.Vehicle.DriveBounds? Area;

    /// <summary>Where the arrow leads now: the goal, or a corner on the way round a place to avoid.</summary>
    public Vector3 AimPoint { get; private set; }

    /// <summary>The level direction of the way, from the arrow to <see cref="AimPoint"/>.</summary>
    public Vector3 Heading { get; private set; } = Vector3.UnitZ;

    protected override void FirstFrame() => Viewer ??= FindFirst<Harvester.Platform.Rendering.Camera>()?.Transform;

    protected override void Frame()
    {
        if (Target is null) return;
        var from = Transform.Position;
        var aim = Way(new Vector2(from.X, from.Z), new Vector2(Target.Position.X, Target.Position.Z));
        AimPoint = new Vector3(aim.X, Target.Position.Y, aim.Y);
        var level = new Vector3(aim.X - from.X, 0f, aim.Y - from.Z);
        // A goal straight at the arrow's own point has no direction; the last one stays.
        if (level.LengthSquared() <= 1e-6f) return;
        Heading = Vector3.Normalize(level);

        var toward = AimPoint - from;
        if (Viewer is null)
        {
            Transform.Forward = toward;
            return;
        }
        // Face the camera; the tip goes along the way's direction as the camera sees it.
        var face = Viewer.Position - from;
        if (face.LengthSquared() < 1e-6f)
        {
            Transform.Forward = toward;
            return;
        }
        face = Vector3.Normalize(face);
        var tip = Heading - Vector3.Dot(Heading, face) * face;
        if (tip.LengthSquared() < 1e-4f) tip = Transform.Forward - Vector3.Dot(Transform.Forward, face) * face;
        if (tip.LengthSquared() < 1e-6f) return;
        Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(tip), face);
    }

    /// <summary>Within this distance of a corner of the way, the corner counts as reached and the way goes on from it.</summary>
    public const float ReachRadius = 2.5f;

    /// <summary>The point to steer at now: the goal while the straight line is clear, else a corner round the first place in the way.</summary>
    private Vector2 Way(Vector2 from, Vector2 goal)
    {
        var start = from;
        var aim = goal;
        // A few rounds: the corner chosen round one place may itself lie behind another, or be reached already.
        for (int round = 0; round < 4; round++)
        {
            bool changed = false;
            for (int i = 0; i < Avoid.Length; i++)
            {
                if (Avoid[i] is not { } place || !place.IsActiveAndEnabled) continue;
                var (min, max) = Box(place, Clearance);
                if (Inside(goal, min, max) || !Crosses(start, aim, min, max)) continue;
                aim = Corner(start, goal, min, max, Area, Inside(start, min, max));
                changed = true;
            }
            if (!changed) break;
            if (Vector2.Distance(start, aim) >= ReachRadius) break;
            start = aim;
            aim = goal;
        }
        return aim;
    }

    private static (Vector2 Min, Vector2 Max) Box(Collider place, float grow)
    {
        var b = place.ComputeBounds();
        return (new Vector2(b.Min.X - grow, b.Min.Z - grow), new Vector2(b.Max.X + grow, b.Max.Z + grow));
    }

    private static bool Inside(Vector2 p, Vector2 min, Vector2 max) => p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y;

    /// <summary>Whether the segment passes through the box's inside (clipping it to the box's slabs).</summary>
    private static bool Crosses(Vector2 a, Vector2 b, Vector2 min, Vector2 max)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        return Clip(-d.X, a.X - min.X, ref t0, ref t1) && Clip(d.X, max.X - a.X, ref t0, ref t1)
            && Clip(-d.Y, a.Y - min.Y, ref t0, ref t1) && Clip(d.Y, max.Y - a.Y, ref t0, ref t1)
            && t1 - t0 > 1e-4f;
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-9f) return q > 0f;
        float r = q / p;
        if (p < 0f)
        {
            if (r > t1) return false;
            if (r > t0) t0 = r;
        }
        else
        {
            if (r < t0) return false;
            if (r < t1) t1 = r;
        }
        return true;
    }

    /// <summary>
    /// The corner (a little beyond the box, inside the drive area) in plain sight that makes the shorter way to
    /// the goal; from within the box's clearance every corner counts as in sight.
    /// </summary>
    private static Vector2 Corner(Vector2 from, Vector2 goal, Vector2 min, Vector2 max, Harvester.Game.Vehicle.DriveBounds? area, bool within)
    {
        const float beyond = 0.5f;
        Span<Vector2> corners =
        [
            new(min.X - beyond, min.Y - beyond), new(max.X + beyond, min.Y - beyond),
            new(min.X - beyond, max.Y + beyond), new(max.X + beyond, max.Y + beyond),
        ];
        var best = corners[0];
        float bestLength = float.PositiveInfinity;
        foreach (var c in corners)
        {
            if (!within && Crosses(from, c, min, max)) continue;
            if (area is { } a && (c.X < a.Min.X || c.X > a.Max.X || c.Y < a.Min.Y || c.Y > a.Max.Y)) continue;
            float length = Vector2.Distance(from, c) + Vector2.Distance(c, goal);
            if (length < bestLength)
            {
                bestLength = length;
                best = c;
            }
        }
        return best;
    }
}
