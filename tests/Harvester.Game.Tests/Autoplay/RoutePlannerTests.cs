using System.Numerics;
using Harvester.Game.Autoplay;
using Harvester.Game.Content;

namespace Harvester.Game.Tests.Autoplay;

/// <summary>
/// The lanes against the rules of collection: every crop is cut by some lane, and a later pass comes
/// within the sphere's reach of it, so nothing cut is left lying.
/// </summary>
public class RoutePlannerTests
{
    /// <summary>The harvester at width level 1: blades 3.8 wide, sphere 5, crops' triggers 0.7 and 0.4.</summary>
    private static readonly HarvesterReach Standard = new(CutHalfWidth: 2.25f, CollectRadius: 5.4f, BladeAhead: 4.8f, BladeCentre: 3.55f);

    public static TheoryData<int, float, float> Fields() => new()
    {
        { 1, Standard.CutHalfWidth, Standard.CollectRadius },
        { 13, Standard.CutHalfWidth, Standard.CollectRadius },
        { 40, Standard.CutHalfWidth, Standard.CollectRadius },
        { 40, 4.8f, 5.4f },  // blades widened far past the sphere
        { 40, 1.0f, 10.4f }, // a narrow cut under the magnet's large sphere
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Every_crop_is_cut_and_then_passed_by_a_later_lane_within_reach(int levelNumber, float cut, float collect)
    {
        var level = LevelCatalog.LoadBuiltIn()[levelNumber];
        var crops = CropXs(level);
        var field = new FieldBounds(crops.Min(), crops.Max(), 0f, level.FieldDepth);
        var route = RoutePlanner.Plan(field, Standard with { CutHalfWidth = cut, CollectRadius = collect }, new Vector2(0f, -8f));

        var lanes = route.LaneXs;
        Assert.Equal(lanes.Length * 2, route.Count);
        foreach (float x in crops)
        {
            int cutBy = Array.FindIndex(lanes, l => MathF.Abs(x - l) <= cut);
            Assert.True(cutBy >= 0, $"no lane cuts the crop at x = {x}");
            bool collected = lanes.Skip(cutBy + 1).Any(l => MathF.Abs(x - l) < collect);
            Assert.True(collected, $"the crop at x = {x}, cut by lane {cutBy}, is passed by no later lane within {collect}");
        }
    }

    [Fact]
    public void Lanes_alternate_and_end_where_the_sphere_has_left_the_last_row()
    {
        var field = new FieldBounds(-8.5f, 8.5f, 0.5f, 19.5f);
        var route = RoutePlanner.Plan(field, Standard, new Vector2(0f, -8f));

        Assert.True(field.MinZ - route.BottomZ > Standard.CollectRadius);
        Assert.True(route.TopZ - field.MaxZ > Standard.CollectRadius);
        for (int lane = 0; lane < route.LaneXs.Length; lane++)
        {
            var entry = route.Waypoints[2 * lane];
            var exit = route.Waypoints[2 * lane + 1];
            Assert.Equal(entry.X, exit.X);
            bool upward = lane % 2 == 0; // starts at the end nearer the harvester, below the field
            Assert.Equal(upward ? route.BottomZ : route.TopZ, entry.Y);
            Assert.Equal(upward ? route.TopZ : route.BottomZ, exit.Y);
        }
    }

    [Fact]
    public void Lane_ends_stay_below_a_limit()
    {
        var field = new FieldBounds(-8.5f, 8.5f, 0.5f, 19.5f);
        var route = RoutePlanner.Plan(field, Standard, new Vector2(0f, -8f), highestZ: 24f);
        Assert.Equal(24f, route.TopZ);
        Assert.All(route.Waypoints, w => Assert.True(w.Y <= 24f));
    }

    private static float[] CropXs(LevelData level)
    {
        var xs = new List<float>();
        foreach (var p in level.Patches)
        {
            for (int c = 0; c < p.Cols; c++) xs.Add(p.X + c * p.Spacing);
        }
        return xs.Distinct().ToArray();
    }
}
