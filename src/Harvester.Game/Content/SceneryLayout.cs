using System.Numerics;

namespace Harvester.Game.Content;

/// <summary>
/// Where a level's scenery may stand: around the field, never on it, never on or beside the markets, the
/// station, the finish zone or the start, and never across the way from the field to any of them. Most scenery is
/// solid, so this keeps the ways the harvester drives clear of it. Points are (x, z) on the ground.
/// </summary>
internal sealed class SceneryLayout
{
    /// <summary>The fence runs this far outside the field's crops, beyond the soil's edge.</summary>
    public const float FenceGap = 2.5f;

    /// <summary>Half the opening left in a fence beside a building the harvester drives to.</summary>
    public const float FenceOpening = 5.5f;

    /// <summary>Half the width of the way kept free from the field to each building.</summary>
    public const float RouteHalfWidth = 4.5f;

    private readonly LevelData level;
    private readonly (Vector2 At, float Radius)[] keepOut;
    private readonly (Vector2 From, Vector2 To)[] routes;

    public SceneryLayout(LevelData level)
    {
        this.level = level;
        var start = Xz(level.Start);
        var market = Xz(level.Market);
        var local = Xz(level.LocalMarket);
        var finish = Xz(level.Finish);
        var station = new Vector2(UpgradeStationBuilder.PlaceOf(level).X, UpgradeStationBuilder.PlaceOf(level).Z);
        // Centred on each building's whole footprint: the market's shed stands beyond its point, the stall before it.
        keepOut =
        [
            (market + new Vector2(1f, 0f), 10f),
            (local + new Vector2(-1f, 0f), 8f),
            (station + new Vector2(1f, 0f), 7.5f),
            (finish, 8f),
            (start, 6.5f),
        ];
        routes =
        [
            (NearestOnField(market), market),
            (NearestOnField(local), local),
            (NearestOnField(station), station),
            (NearestOnField(finish), finish),
            (NearestOnField(start), start),
        ];
    }

    public float HalfWidth => level.FieldWidth / 2f;

    public float Depth => level.FieldDepth;

    /// <summary>The ground reaches this far beyond the field on every side.</summary>
    public float Reach => LevelScene.GroundMargin - 2f;

    /// <summary>The buildings' places, for the fence's openings.</summary>
    public IEnumerable<Vector2> Buildings
    {
        get
        {
            foreach (var (at, _) in keepOut) yield return at;
        }
    }

    /// <summary>True when a thing of <paramref name="radius"/> at <paramref name="p"/> stands clear of the field, the buildings and the ways to them, on the ground.</summary>
    public bool IsClear(Vector2 p, float radius)
    {
        // The field with its soil and the fence's line.
        float margin = FenceGap + 1f + radius;
        if (p.X > -HalfWidth - margin && p.X < HalfWidth + margin && p.Y > -margin && p.Y < Depth + margin) return false;
        if (p.X < -HalfWidth - Reach || p.X > HalfWidth + Reach || p.Y < -Reach || p.Y > Depth + Reach) return false;
        foreach (var (at, r) in keepOut)
        {
            if (Vector2.Distance(p, at) < r + radius) return false;
        }
        foreach (var (from, to) in routes)
        {
            if (DistanceToSegment(p, from, to) < RouteHalfWidth + radius) return false;
        }
        return true;
    }

    /// <summary>The stretches (z from, z to) of the fence on the field's left (side -1) or right (side +1).</summary>
    public List<(float From, float To)> FenceRuns(int side)
    {
        float x = side * (HalfWidth + FenceGap);
        var runs = new List<(float From, float To)> { (-FenceGap, Depth + FenceGap) };
        foreach (var at in Buildings)
        {
            // An opening toward each building that stands out on this side of the field.
            if (MathF.Sign(at.X) != side || MathF.Abs(at.X) < MathF.Abs(x)) continue;
            float low = Math.Clamp(at.Y, 0f, Depth) - FenceOpening, high = Math.Clamp(at.Y, 0f, Depth) + FenceOpening;
            var cut = new List<(float, float)>();
            foreach (var (from, to) in runs)
            {
                if (to <= low || from >= high) cut.Add((from, to));
                else
                {
                    if (from < low) cut.Add((from, low));
                    if (to > high) cut.Add((high, to));
                }
            }
            runs = cut;
        }
        // A stub of a post or two is no fence.
        runs.RemoveAll(r => r.To - r.From < 2f);
        return runs;
    }

    private Vector2 NearestOnField(Vector2 p) => new(Math.Clamp(p.X, -HalfWidth, HalfWidth), Math.Clamp(p.Y, 0f, Depth));

    private static Vector2 Xz(float[] p) => new(p[0], p[1]);

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
