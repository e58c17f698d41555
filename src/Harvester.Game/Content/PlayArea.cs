using System.Numerics;
using Harvester.Game.Vehicle;

namespace Harvester.Game.Content;

/// <summary>
/// A level's play area: the rectangle round everything the harvester drives to (the field, the markets, the
/// station, the finish zone, the start and the power-up points) with room to turn beyond them. A hedge marks
/// it; the ground reaches far enough past it that the trailing camera never sees the ground's end.
/// </summary>
internal readonly record struct PlayArea(Vector2 Min, Vector2 Max)
{
    /// <summary>Room left between the farthest place of the level and the hedge.</summary>
    public const float Margin = 14f;

    /// <summary>How far the harvester's centre stays inside the hedge: its length with the header, so it never touches it.</summary>
    public const float VehicleInset = 5f;

    /// <summary>
    /// The ground beyond the hedge on every side: the trailing camera sees about 60 m ahead and as far to either
    /// side on a wide window, and the haze swallows the rest.
    /// </summary>
    public const float GroundBeyond = 150f;

    public Vector2 Centre => (Min + Max) / 2f;

    public Vector2 Size => Max - Min;

    public DriveBounds DriveBounds => new(Min + new Vector2(VehicleInset), Max - new Vector2(VehicleInset));

    public static PlayArea Of(LevelData level)
    {
        float half = level.FieldWidth / 2f;
        var min = new Vector2(-half, 0f);
        var max = new Vector2(half, level.FieldDepth);
        void Take(Vector2 p)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        Take(Xz(level.Start));
        Take(Xz(level.Market));
        Take(Xz(level.LocalMarket));
        Take(Xz(level.Finish));
        var station = UpgradeStationBuilder.PlaceOf(level);
        Take(new Vector2(station.X, station.Z));
        foreach (var point in level.PowerUpPoints) Take(Xz(point));
        foreach (var patch in level.Patches)
        {
            Take(new Vector2(patch.X, patch.Z));
            Take(new Vector2(patch.X + (patch.Cols - 1) * patch.Spacing, patch.Z + (patch.Rows - 1) * patch.Spacing));
        }
        return new PlayArea(min - new Vector2(Margin), max + new Vector2(Margin));
    }

    private static Vector2 Xz(float[] p) => new(p[0], p[1]);
}
