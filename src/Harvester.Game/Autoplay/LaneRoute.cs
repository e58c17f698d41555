using System.Numerics;

namespace Harvester.Game.Autoplay;

/// <summary>
/// A sweep of the field: waypoints in pairs, the entry and the exit of each lane, lanes alternating in
/// direction. The exit of a lane (an odd index) lies far enough beyond the crops that the collection
/// sphere has left them; the bot lets the crops it has just cut arm there before it turns.
/// </summary>
internal sealed record LaneRoute(Vector2[] Waypoints, float[] LaneXs, float Spacing, float BottomZ, float TopZ)
{
    public int Count => Waypoints.Length;

    public static bool IsLaneExit(int waypoint) => (waypoint & 1) == 1;
}
