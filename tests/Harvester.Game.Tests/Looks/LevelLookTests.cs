/*
 * Checks how levels look, from the data that names a look to the scene built from it. Some tests
 * start real levels from the built-in catalog and compare ground, sky, light and scenery with the
 * look, or measure where the scenery stands. Others feed small JSON texts to the parser to test
 * its error messages, its fallback look and its largest scene. The helpers at the end pick pieces,
 * fence runs and colours out of the scenery by object name, so renaming those objects in the
 * builder affects the tests.
 */
using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Economy;
using Harvester.Game.Upgrades;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Physics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Tests.Looks;

public class LevelLookTests
{
    private static readonly LevelCatalog Levels = LevelCatalog.LoadBuiltIn();

    /// <summary>
    /// Several rows sit on both sides of a change of look, such as 8 and 9, 16 and 17, or 32 and
    /// 33, where a level given the wrong look would show first.
    /// </summary>
    public static TheoryData<int, string> Bands => new()
    {
        { 1, "spring" }, { 8, "spring" },
        { 9, "summer" }, { 10, "summer" }, { 16, "summer" },
        { 17, "harvest" }, { 20, "harvest" },
        { 25, "autumn" }, { 30, "autumn" }, { 32, "autumn" },
        { 33, "winter" }, { 40, "winter" },
    };

    [Theory]
    [MemberData(nameof(Bands))]
    public void A_level_is_built_with_the_look_its_data_names(int number, string band)
    {
        var level = Levels[number];
        Assert.Equal(band, level.LookName);
        var look = level.Look;
        var world = new GameWorld();
        world.StartLevel(number);
        var objects = world.Engine.Objects;

        Assert.Equal(look.Grass, objects.FindByName("Ground")!.GetComponent<MeshRenderer>()!.Color);
        Assert.Equal(look.Soil, objects.FindByName("Field")!.GetComponent<MeshRenderer>()!.Color);
        var camera = objects.FindFirst<Camera>()!;
        Assert.Equal((look.Sky, look.Horizon), (camera.Background, camera.Horizon));
        var sun = objects.FindFirst<DirectionalLight>()!;
        Assert.Equal((look.Sun, look.SunIntensity, look.Ambient), (sun.Color, sun.Intensity, sun.Ambient));
        Assert.Equal(look.SunAngles[0], sun.Transform.LocalEulerAngles.X, 0.01f);

        // The scenery is made of many renderers, so the test only asks that the look's colours
        // occur somewhere among them.
        var colours = SceneryColours(objects.FindByName("Scenery")!);
        Assert.Contains(look.Trunk, colours);
        Assert.Contains(look.Leaves, colours);
        // A stone wall varies its stones' tone a little around the fence's colour.
        Assert.Contains(colours, c => !Apart(c, look.FenceColor, 0.3f));
        Assert.Contains(look.Meadow, colours);
        Assert.Contains(look.PropColors[0], colours);
    }

    [Fact]
    public void The_five_bands_are_told_apart_by_ground_sky_light_and_what_stands_around_the_field()
    {
        // One level from each look. The loops below compare every pair once, ten pairs in all.
        var looks = new[] { 1, 10, 20, 30, 40 }.Select(n => Levels[n].Look).ToArray();

        for (int i = 0; i < looks.Length; i++)
        {
            for (int j = i + 1; j < looks.Length; j++)
            {
                var (a, b) = (looks[i], looks[j]);
                Assert.True(Apart(a.Grass, b.Grass) && Apart(a.Soil, b.Soil) && Apart(a.Sky, b.Sky), $"bands {i + 1} and {j + 1} share their ground or sky");
                // Light may differ in either colour or strength. The colour limit is lower here
                // than for the ground, so a slight change of tint is enough.
                Assert.True(Apart(a.Sun, b.Sun, 0.02f) || a.SunIntensity != b.SunIntensity, $"bands {i + 1} and {j + 1} share their light");
                Assert.NotEqual(a.Props, b.Props);
                Assert.True(a.Trees != b.Trees || a.Fence != b.Fence || Apart(a.Leaves, b.Leaves), $"bands {i + 1} and {j + 1} have the same trees and fences");
            }
        }
    }

    [Fact]
    public void Scenery_stays_off_the_field_the_buildings_and_the_ways_to_them_in_every_level()
    {
        for (int number = 1; number <= Levels.Count; number++)
        {
            var level = Levels[number];
            var world = new GameWorld();
            world.StartLevel(number);
            var objects = world.Engine.Objects;
            var scenery = objects.FindByName("Scenery")!;
            var colliders = new List<Collider>();
            // Inactive objects are searched as well, so a hidden collider that could stop the
            // harvester once switched on would be found.
            scenery.GetComponentsInChildren(colliders, includeInactive: true);
            Assert.Empty(colliders);

            var places = new List<(string What, Vector2 At)>
            {
                ("market", Xz(objects.FindFirst<GrandMarket>()!.Transform.Position)),
                ("local market", Xz(objects.FindFirst<LocalMarket>()!.Transform.Position)),
                ("station", Xz(objects.FindFirst<UpgradeStation>()!.Transform.Position)),
                ("finish", Xz(objects.FindWithTag(Tags.Finish)!.Transform.Position)),
                ("start", Xz(objects.FindWithTag(Tags.Player)!.Transform.Position)),
            };
            float halfWidth = level.FieldWidth / 2f;
            foreach (var piece in Pieces(scenery))
            {
                var p = Xz(piece.Transform.Position);
                string where = $"level {number}: {piece.Name} at {p}";
                // The field is centred on x 0 and runs from z 0 to its depth, and Y of the flat
                // point holds z. With a margin of 2, a field 10 wide and 10 deep keeps pieces out
                // of x -7 to 7 and z -2 to 12.
                Assert.False(MathF.Abs(p.X) < halfWidth + 2f && p.Y > -2f && p.Y < level.FieldDepth + 2f, $"{where} stands in the field");
                foreach (var (what, at) in places)
                {
                    Assert.True(Vector2.Distance(p, at) > 6f, $"{where} stands on the {what}");
                    // The way from the field's nearest edge to the building.
                    var from = new Vector2(Math.Clamp(at.X, -halfWidth, halfWidth), Math.Clamp(at.Y, 0f, level.FieldDepth));
                    // On a field 40 wide and 50 deep, a building at (30, 10) is reached from (20,
                    // 10), and no piece may come within 3 units of the line between them.
                    Assert.True(DistanceToSegment(p, from, at) > 3f, $"{where} stands on the way to the {what}");
                }
            }
            foreach (var (from, to, x) in FenceRuns(scenery))
            {
                foreach (var (what, at) in places)
                {
                    // A fence can only block a building that is on the same side and further out.
                    // With the fence at x 22, a market at x 30 is behind it, while one at x -30 or
                    // x 15 is not.
                    bool beside = MathF.Sign(at.X) == MathF.Sign(x) && MathF.Abs(at.X) > MathF.Abs(x);
                    // The depth at which the way leaves the field, held within the field's ends.
                    // It must pass at least 3 units clear of the run.
                    float z = Math.Clamp(at.Y, 0f, level.FieldDepth);
                    Assert.False(beside && z > from - 3f && z < to + 3f, $"level {number}: the fence at x {x} from z {from} to {to} closes the way to the {what}");
                }
            }
        }
    }

    [Fact]
    public void A_level_looks_the_same_each_time_it_is_played()
    {
        static List<Vector3> Layout()
        {
            var world = new GameWorld();
            world.StartLevel(12);
            return Pieces(world.Engine.Objects.FindByName("Scenery")!).Select(p => p.Transform.Position).ToList();
        }

        var first = Layout();
        Assert.NotEmpty(first);
        // Compares the lists in order and without tolerance, so the same positions produced in
        // another order would fail too.
        Assert.Equal(first, Layout());
    }

    /// <summary>
    /// LEVEL in a row is replaced by the Level text, which is left open after a comma. The row adds
    /// the look and closes the object itself. The second value is only a part of the expected
    /// message.
    /// </summary>
    public static TheoryData<string, string> BadLooks => new()
    {
        { """{"looks": {}, "levels": [LEVEL "look": "spring"}]}""", "level entry 1 has the look \"spring\", which the data's \"looks\" do not hold" },
        { """{"looks": {"a": {"grass": "green"}}, "levels": [LEVEL "look": "a"}]}""", "\"green\" is not a colour" },
        { """{"looks": {"a": {"grass": "#12345"}}, "levels": [LEVEL "look": "a"}]}""", "is not a colour" },
        { """{"looks": {"a": {"fence": "wall"}}, "levels": [LEVEL "look": "a"}]}""", "look \"a\" has the fence \"wall\"" },
        { """{"looks": {"a": {"trees": "palm"}}, "levels": [LEVEL "look": "a"}]}""", "look \"a\" has the trees \"palm\"" },
        { """{"looks": {"a": {"props": "flowers"}}, "levels": [LEVEL "look": "a"}]}""", "needs \"propColors\"" },
        { """{"looks": {"a": {"treeDensity": 1e9}}, "levels": [LEVEL "look": "a"}]}""", "density" },
        { """{"looks": {"a": {"sunAngles": [10]}}, "levels": [LEVEL "look": "a"}]}""", "sunAngles" },
        { """{"looks": {"a": null}, "levels": [LEVEL "look": "a"}]}""", "look \"a\" is null" },
    };

    /// <summary>
    /// Deliberately unfinished JSON: it ends in a comma with its brace still open, so that users
    /// can append a look or trim the comma and close it.
    /// </summary>
    private const string Level = """{"number": 1, "fieldWidth": 10, "fieldDepth": 10, "patches": [{"type": 0, "x": 0, "z": 0, "cols": 1, "rows": 1, "spacing": 1}],""";

    [Theory]
    [MemberData(nameof(BadLooks))]
    public void A_look_the_game_cannot_draw_is_a_clear_error(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => LevelCatalog.Parse(json.Replace("LEVEL", Level)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_densest_look_on_the_largest_field_stays_a_scene_the_game_can_hold()
    {
        string dense = """{"fence": "picket", "trees": "pine", "treeDensity": 10, "rockDensity": 10, "props": "snowmen", "propColors": ["#ffffff"], "propDensity": 10, "meadow": "#000000"}""";
        // Relies on the exact wording of Level. If the spacing or the sizes there change, Replace
        // finds nothing, the field stays 10 by 10, and the test no longer covers a huge field.
        string huge = Level.Replace("\"fieldWidth\": 10, \"fieldDepth\": 10", "\"fieldWidth\": 10000, \"fieldDepth\": 10000");
        var level = LevelCatalog.Parse($"{{\"looks\": {{\"dense\": {dense}}}, \"levels\": [{huge} \"look\": \"dense\"}}]}}")[1];
        var engine = new Harvester.Platform.Engine(new Harvester.Platform.EngineOptions { Log = new Harvester.Platform.Diagnostics.MemoryLog() });

        var scenery = SceneryBuilder.Build(engine, level);

        var renderers = new List<MeshRenderer>();
        scenery.GetComponentsInChildren(renderers, includeInactive: true);
        // The upper bound shows that the number of objects does not grow freely with an area of
        // 100 million square units. The lower one shows that the scenery is not simply dropped.
        Assert.InRange(renderers.Count, 1000, 40_000);
    }

    [Fact]
    public void A_level_that_names_no_look_has_the_plain_meadow()
    {
        // Trimming the comma leaves a level without a look. Of the three closing braces, two end
        // the inserted expression and the third closes the level object.
        var catalog = LevelCatalog.Parse($$"""{"levels": [{{Level.TrimEnd(',')}}}]}""");

        Assert.Same(LevelLook.Plain, catalog[1].Look);
    }

    /// <summary>
    /// Adds up the differences in red, green and blue and leaves alpha out. Two greys of 0.50 and
    /// 0.53 differ by 0.09 and count as apart, while 0.50 and 0.51 differ by 0.03 and do not.
    /// </summary>
    private static bool Apart(Color a, Color b, float by = 0.06f) =>
        MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > by;

    /// <summary>
    /// Drops the height, so Y of the result is the world's z.
    /// </summary>
    private static Vector2 Xz(Vector3 p) => new(p.X, p.Z);

    /// <summary>The trees, rocks and props: the scenery's own pieces, without the flat meadow and the fence.</summary>
    private static IEnumerable<SceneObject> Pieces(SceneObject scenery)
    {
        for (int i = 0; i < scenery.ChildCount; i++)
        {
            var child = scenery.GetChild(i);
            if (child.Name == "Scenery Piece") yield return child;
        }
    }

    private static IEnumerable<(float From, float To, float X)> FenceRuns(SceneObject scenery)
    {
        // A look without a fence gives no runs, and the loop over them in the test is then
        // skipped.
        var fence = scenery.Transform.FindDescendant("Fence");
        if (fence is null) yield break;
        for (int i = 0; i < fence.ChildCount; i++)
        {
            var run = fence.GetChild(i);
            // A run reaches from the lowest to the highest z of its children. It must have at
            // least one child, since Min throws on an empty list.
            var z = Enumerable.Range(0, run.ChildCount).Select(c => run.GetChild(c).Position.Z).ToList();
            yield return (z.Min(), z.Max(), run.Position.X);
        }
    }

    private static HashSet<Color> SceneryColours(SceneObject scenery)
    {
        var renderers = new List<MeshRenderer>();
        scenery.GetComponentsInChildren(renderers, includeInactive: true);
        return renderers.Select(r => r.Color).ToHashSet();
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // t is how far along the segment the nearest point lies, held between 0 and 1. For a (0,
        // 0), b (10, 0) and p (5, 3), t is 50 / 100 and the distance is 3. For p (14, 3), t is
        // held at 1 and the distance to b is 5. When a and b coincide, t is 0, which avoids
        // dividing by zero.
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }
}
