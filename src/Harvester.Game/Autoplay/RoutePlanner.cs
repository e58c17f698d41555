using System.Numerics;

namespace Harvester.Game.Autoplay;

/// <summary>
/// Plans the sweep of a field in lanes along z. Cut crops are collected only when the sphere enters them
/// after they are armed, so each lane must be collected by a later pass: the next lane (and a closing pass
/// after the last) must reach every crop that a lane newly cut. Lane k newly cuts the band from lane k-1's
/// cut edge to its own, so the farthest such crop lies 2s - c from lane k+1 (s the spacing, c the cut half
/// width), which must stay inside the collection radius R: s &lt; (R + c) / 2. Lanes may not be wider than
/// the cut (s &lt;= 2c), or crops would stand between them.
/// </summary>
internal static class RoutePlanner
{
    /// <summary>Share of the limits actually used: contacts are tested in steps, not continuously.</summary>
    public const float Safety = 0.9f;

    /// <summary>How far beyond the collection radius a lane ends, so the sphere has left the last row.</summary>
    public const float ExitClearance = 0.6f;

    /// <summary>
    /// Plans lanes over <paramref name="field"/>, with lane ends kept between <paramref name="lowestZ"/> and
    /// <paramref name="highestZ"/> (for the harvester's centre: other zones lie beyond), starting from
    /// <paramref name="start"/>.
    /// </summary>
    public static LaneRoute Plan(FieldBounds field, HarvesterReach reach, Vector2 start, float lowestZ = float.NegativeInfinity, float highestZ = float.PositiveInfinity)
    {
        float c = Math.Max(0.1f, reach.CutHalfWidth);
        float r = Math.Max(c, reach.CollectRadius);
        float spacing = Math.Max(0.5f, MathF.Min(2f * c, (r + c) / 2f) * Safety);

        // The first lane's crops have no lane before them: all it cuts must be in reach of the second lane.
        float firstOffset = Math.Max(0.25f, MathF.Min(c, r - spacing) * Safety);
        var lanes = new List<float>();
        float x = field.MinX + firstOffset;
        lanes.Add(x);
        while (x + c * Safety < field.MaxX)
        {
            x += spacing;
            lanes.Add(x);
        }
        lanes.Add(x + spacing); // the closing pass collects the last lane

        float margin = MathF.Max(r + ExitClearance, reach.BladeAhead + 0.5f);
        float bottom = MathF.Max(field.MinZ - margin, lowestZ);
        float top = MathF.Min(field.MaxZ + margin, highestZ);
        if (top <= bottom) (bottom, top) = (field.MinZ - margin, field.MaxZ + margin);

        // Start at the end of the field nearer the harvester.
        bool upward = MathF.Abs(start.Y - bottom) <= MathF.Abs(start.Y - top);
        var points = new Vector2[lanes.Count * 2];
        for (int i = 0; i < lanes.Count; i++)
        {
            float from = upward ? bottom : top;
            float to = upward ? top : bottom;
            points[2 * i] = new Vector2(lanes[i], from);
            points[2 * i + 1] = new Vector2(lanes[i], to);
            upward = !upward;
        }
        return new LaneRoute(points, lanes.ToArray(), spacing, bottom, top);
    }
}
