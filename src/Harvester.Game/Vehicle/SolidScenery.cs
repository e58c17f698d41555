using System.Numerics;

namespace Harvester.Game.Vehicle;

/// <summary>
/// The solid pieces of a level on the ground (x, z): trees and rocks as circles, fence runs as thick segments,
/// buildings as boxes. The harvester stops at them or slides along them as it does at the hedge: only the part
/// of a step's velocity that would carry it into a piece is taken away. A uniform grid finds the pieces near the
/// harvester, so the cost of a step does not grow with the scenery of the whole level.
/// </summary>
public sealed class SolidScenery
{
    /// <summary>Side of a grid cell: about the harvester's length.</summary>
    public const float CellSize = 6f;

    private readonly List<Piece> pieces = new();
    private readonly Dictionary<(int, int), List<int>> cells = new();
    private readonly HashSet<int> seen = new();

    private readonly record struct Piece(Vector2 From, Vector2 To, float Radius);

    public int Count => pieces.Count;

    /// <summary>A round piece (a tree's trunk and crown, a rock).</summary>
    public void AddCircle(Vector2 centre, float radius) => Add(new Piece(centre, centre, radius));

    /// <summary>A long piece of some thickness (a fence run, a wall).</summary>
    public void AddSegment(Vector2 from, Vector2 to, float halfThickness) => Add(new Piece(from, to, halfThickness));

    /// <summary>A box standing square to the axes (a building), as its long middle line thickened to its short half side.</summary>
    public void AddBox(Vector2 centre, Vector2 size)
    {
        var half = size / 2f;
        if (half.X >= half.Y) AddSegment(centre - new Vector2(half.X - half.Y, 0f), centre + new Vector2(half.X - half.Y, 0f), half.Y);
        else AddSegment(centre - new Vector2(0f, half.Y - half.X), centre + new Vector2(0f, half.Y - half.X), half.X);
    }

    private void Add(Piece piece)
    {
        int index = pieces.Count;
        pieces.Add(piece);
        seen.EnsureCapacity(pieces.Count); // the look-ahead's set never grows in play
        var min = Vector2.Min(piece.From, piece.To) - new Vector2(piece.Radius);
        var max = Vector2.Max(piece.From, piece.To) + new Vector2(piece.Radius);
        for (int x = Cell(min.X); x <= Cell(max.X); x++)
        for (int z = Cell(min.Y); z <= Cell(max.Y); z++)
        {
            if (!cells.TryGetValue((x, z), out var list)) cells[(x, z)] = list = new List<int>();
            list.Add(index);
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);

    /// <summary>
    /// The velocity that keeps the round parts of a vehicle (<paramref name="parts"/>: centres on the ground and one
    /// radius) out of every piece over a step of <paramref name="dt"/>: each part's motion into a piece it would
    /// touch is taken away, so the vehicle stops head-on and slides along at a slant. A part already touching may
    /// always move away.
    /// </summary>
    public Vector3 Limit(ReadOnlySpan<Vector2> parts, float radius, Vector3 velocity, float dt)
    {
        if (pieces.Count == 0 || dt <= 0f) return velocity;
        var v = new Vector2(velocity.X, velocity.Z);
        // A couple of passes: taking away the push into one piece may push into its neighbour (a corner).
        for (int pass = 0; pass < 3; pass++)
        {
            bool changed = false;
            foreach (var part in parts)
            {
                var next = part + v * dt;
                float reach = radius + v.Length() * dt;
                seen.Clear();
                for (int x = Cell(next.X - reach); x <= Cell(next.X + reach); x++)
                for (int z = Cell(next.Y - reach); z <= Cell(next.Y + reach); z++)
                {
                    if (!cells.TryGetValue((x, z), out var list)) continue;
                    foreach (int i in list)
                    {
                        if (!seen.Add(i)) continue;
                        var piece = pieces[i];
                        var nearest = Nearest(piece, next);
                        var away = next - nearest;
                        float distance = away.Length();
                        float touch = radius + piece.Radius;
                        if (distance >= touch) continue;
                        var normal = distance > 1e-5f ? away / distance : Vector2.Normalize(part - nearest + new Vector2(1e-4f, 0f));
                        float into = Vector2.Dot(v, normal);
                        if (into >= 0f) continue;
                        // Up to the touching point and no further: what is left of the push is taken away.
                        float gap = Vector2.Dot(part - Nearest(piece, part), normal) - touch;
                        float allowed = MathF.Max(0f, gap) / dt;
                        float speedInto = -into;
                        if (speedInto <= allowed) continue;
                        v += normal * (speedInto - allowed);
                        changed = true;
                    }
                }
            }
            if (!changed) break;
        }
        return new Vector3(v.X, velocity.Y, v.Y);
    }

    /// <summary>How far ahead a way is looked along for pieces in it: far enough to turn in good time.</summary>
    public const float LookAhead = 14f;

    /// <summary>
    /// Whether a piece stands in the straight way from <paramref name="from"/> toward <paramref name="to"/> for a
    /// body of <paramref name="radius"/>, within <see cref="LookAhead"/>; <paramref name="via"/> is then a point
    /// to drive to first: beside a round piece on the side the way already leans to, or past the nearer end of a
    /// long one.
    /// </summary>
    public bool Detour(Vector2 from, Vector2 to, float radius, out Vector2 via)
    {
        via = to;
        var d = to - from;
        float length = d.Length();
        if (pieces.Count == 0 || length < 1e-3f) return false;
        var dir = d / length;
        var end = from + dir * MathF.Min(length, LookAhead);
        var min = Vector2.Min(from, end) - new Vector2(radius);
        var max = Vector2.Max(from, end) + new Vector2(radius);
        int best = -1;
        float bestAlong = float.PositiveInfinity;
        seen.Clear();
        for (int x = Cell(min.X); x <= Cell(max.X); x++)
        for (int z = Cell(min.Y); z <= Cell(max.Y); z++)
        {
            if (!cells.TryGetValue((x, z), out var list)) continue;
            foreach (int i in list)
            {
                if (!seen.Add(i)) continue;
                var piece = pieces[i];
                // Alongside a piece already (a lane beside the fence) the body slides on it: no way round is needed.
                if (Vector2.Distance(from, Nearest(piece, from)) < radius + piece.Radius + 0.5f) continue;
                var (near, onWay) = Closest(piece, from, end);
                if (Vector2.Distance(near, onWay) >= radius + piece.Radius) continue;
                float along = Vector2.Dot(onWay - from, dir);
                // A piece the body already touches behind it is not in the way ahead.
                if (along < 0.1f || along >= bestAlong) continue;
                bestAlong = along;
                best = i;
            }
        }
        if (best < 0) return false;
        var p = pieces[best];
        float clear = radius + p.Radius + 1f;
        var side = new Vector2(-dir.Y, dir.X);
        if (p.From == p.To)
        {
            // Pass on the side of the way the piece is not.
            float lean = Cross(dir, p.From - from);
            via = p.From + side * (lean > 0f ? -clear : clear);
            return true;
        }
        // Round the end that makes the shorter way.
        var a = p.From + Vector2.Normalize(p.From - p.To) * clear;
        var b = p.To + Vector2.Normalize(p.To - p.From) * clear;
        via = Vector2.Distance(from, a) + Vector2.Distance(a, to) <= Vector2.Distance(from, b) + Vector2.Distance(b, to) ? a : b;
        return true;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The closest points of a piece's middle line and a segment: on the piece, and on the segment.</summary>
    private static (Vector2 OnPiece, Vector2 OnSegment) Closest(Piece piece, Vector2 a, Vector2 b)
    {
        // Sampled: pieces are short beside the look-ahead, and a few points along the way find the nearest well enough.
        Vector2 bestPiece = piece.From, bestWay = a;
        float bestDistance = float.PositiveInfinity;
        const int steps = 16;
        for (int k = 0; k <= steps; k++)
        {
            var w = Vector2.Lerp(a, b, k / (float)steps);
            var n = Nearest(piece, w);
            float dist = Vector2.DistanceSquared(w, n);
            if (dist < bestDistance)
            {
                bestDistance = dist;
                bestPiece = n;
                bestWay = w;
            }
        }
        return (bestPiece, bestWay);
    }

    private static Vector2 Nearest(Piece piece, Vector2 p)
    {
        var d = piece.To - piece.From;
        float length2 = d.LengthSquared();
        if (length2 < 1e-8f) return piece.From;
        float t = Math.Clamp(Vector2.Dot(p - piece.From, d) / length2, 0f, 1f);
        return piece.From + d * t;
    }
}
