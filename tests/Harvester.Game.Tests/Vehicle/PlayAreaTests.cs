using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Vehicle;
using Harvester.Platform.Physics;
using Harvester.Platform.Rendering;

namespace Harvester.Game.Tests.Vehicle;

public class PlayAreaTests
{
    private const float Tolerance = 0.01f;

    private static (GameWorld World, VehicleController Vehicle, DriveBounds Bounds) Level(int number)
    {
        var world = new GameWorld();
        world.StartLevel(number);
        var vehicle = world.Engine.Objects.FindFirst<VehicleController>()!;
        // The hedge alone: the trees and fences it would meet on the way out are solid too.
        vehicle.Solids = null;
        return (world, vehicle, PlayArea.Of(LevelCatalog.LoadBuiltIn()[number]).DriveBounds);
    }

    /// <summary>A place near the area's edge on the side <paramref name="key"/> drives to, clear of the buildings.</summary>
    private static Vector3 StartFor(string key, DriveBounds b) => key switch
    {
        // Across the open strip below the field for left and right; up and down the far left for forward and back.
        "a" or "d" => new Vector3((b.Min.X + b.Max.X) / 2f, 0f, b.Min.Y + 3f),
        _ => new Vector3(b.Min.X + 3f, 0f, (b.Min.Y + b.Max.Y) / 2f),
    };

    [Theory]
    [InlineData(1, "w")]
    [InlineData(1, "a")]
    [InlineData(1, "s")]
    [InlineData(1, "d")]
    [InlineData(20, "s")]
    [InlineData(20, "d")]
    [InlineData(40, "w")]
    [InlineData(40, "a")]
    public void Driving_at_the_edge_stops_there_without_jitter(int level, string key)
    {
        var (world, vehicle, bounds) = Level(level);
        vehicle.Transform.Position = StartFor(key, bounds);
        world.Frames(1);
        world.Engine.Input.Keyboard.SetKey(key, true);
        var track = new List<Vector3>();
        // 600 frames of 0.02 s are 12 s, up to 180 m at 15 m/s. Checking every frame also catches
        // an overshoot that is pulled back on the next one.
        for (int i = 0; i < 600; i++)
        {
            world.Frames(1);
            track.Add(vehicle.Transform.Position);
            Assert.True(Inside(bounds, track[^1]), $"frame {i}: {track[^1]} left {bounds}");
        }
        var end = track[^1];
        // Signed distance to the edge being driven at: positive inside, negative beyond. For "s"
        // with Min.Y at -10 and the harvester at Z -9.5 it is 0.5, too far off to pass.
        float edge = key switch { "w" => bounds.Max.Y - end.Z, "s" => end.Z - bounds.Min.Y, "a" => end.X - bounds.Min.X, _ => bounds.Max.X - end.X };
        Assert.InRange(edge, -Tolerance, Tolerance);
        // Held against the edge it rests: no creeping, no bounce.
        foreach (var p in track.TakeLast(100)) Assert.True(Vector3.Distance(p, end) < Tolerance, $"{p} moved from {end}");
        // A resting position is not enough: the body must also have lost the 15 m/s it would have
        // in the open.
        Assert.True(vehicle.GetComponent<Body>()!.Velocity.Length() < 1f);
    }

    [Fact]
    public void Driving_into_the_edge_at_a_slant_slides_along_it_at_the_free_speed()
    {
        var (world, vehicle, bounds) = Level(1);
        vehicle.Transform.Position = new Vector3(bounds.Min.X + 10f, 0f, bounds.Min.Y + 1f);
        world.Frames(1);
        world.Engine.Input.Keyboard.SetKey("s", true);
        world.Engine.Input.Keyboard.SetKey("d", true);
        // On the diagonal each axis gets about 10.6 m/s, so the 1 m down to the edge takes some
        // five frames at full speed. Twenty frames put the harvester on the edge before the slide
        // is measured.
        world.Frames(20);
        var before = vehicle.Transform.Position;
        world.Frames(10);
        var after = vehicle.Transform.Position;
        Assert.Equal(bounds.Min.Y, after.Z, 2);
        // Ten steps of the diagonal's sideways part: 15 m/s x cos 45 x 0.2 s.
        Assert.Equal(15f * MathF.Sqrt(0.5f) * 0.2f, after.X - before.X, 1);
    }

    [Fact]
    public void Every_level_holds_its_places_inside_and_its_ground_beyond_the_view()
    {
        var catalog = LevelCatalog.LoadBuiltIn();
        for (int n = 1; n <= catalog.Count; n++)
        {
            var level = catalog[n];
            var area = PlayArea.Of(level);
            var bounds = area.DriveBounds;
            var station = UpgradeStationBuilder.PlaceOf(level);
            // The last two entries are opposite corners of the field, which spans X from minus to
            // plus half its width and Z from 0 to its depth. As the bounds are a rectangle along
            // the axes, two corners cover the whole field.
            var places = new List<Vector3>
            {
                LevelData.Point(level.Start), LevelData.Point(level.Market), LevelData.Point(level.LocalMarket),
                LevelData.Point(level.Finish), station,
                new(-level.FieldWidth / 2f, 0f, 0f), new(level.FieldWidth / 2f, 0f, level.FieldDepth),
            };
            places.AddRange(level.PowerUpPoints.Select(p => LevelData.Point(p)));
            // Each place with room round it to drive in and turn.
            foreach (var p in places)
                Assert.True(Inside(bounds, p, margin: PlayArea.Margin - PlayArea.VehicleInset - Tolerance), $"level {n}: {p} outside {bounds}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void From_every_corner_of_the_area_the_camera_sees_only_ground_below_the_horizon(int number)
    {
        var (world, vehicle, bounds) = Level(number);
        var ground = world.Engine.Objects.FindByName("Ground")!;
        var size = ground.GetComponent<BoxCollider>()!.Size;
        var centre = ground.Transform.Position;
        foreach (var corner in new[] { bounds.Min, bounds.Max, new Vector2(bounds.Min.X, bounds.Max.Y), new Vector2(bounds.Max.X, bounds.Min.Y) })
        {
            vehicle.Transform.Position = new Vector3(corner.X, 0f, corner.Y);
            world.Frames(200); // the camera settles behind it
            var camera = world.Engine.Objects.FindFirst<Camera>()!;
            // The corners of a wide (21:9) view; those above the horizon see the sky, which is meant.
            float tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f), tanX = tanY * 21f / 9f;
            var t = camera.Transform;
            // Normalized because a camera tilted down makes this cross product shorter than one,
            // which would narrow the view. With forward along +Z it gives +X.
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, t.Forward));
            var up = Vector3.Cross(t.Forward, right);
            foreach (var (sx, sy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            {
                // The tangents are offsets at distance one along forward. A field of view of 60
                // degrees gives tanY 0.577 and tanX 1.347. The ray itself need not have length
                // one.
                var ray = t.Forward + right * (sx * tanX) + up * (sy * tanY);
                if (ray.Y > -0.1f) continue; // at or above the horizon: far haze
                // Scales the ray to reach height 0: from height 10 with ray.Y -0.5 the factor is
                // 20.
                var hit = t.Position + ray * (-t.Position.Y / ray.Y);
                Assert.True(MathF.Abs(hit.X - centre.X) < size.X / 2f && MathF.Abs(hit.Z - centre.Z) < size.Z / 2f,
                    $"level {number}, harvester at {corner}: the view meets the ground's end at {hit}");
            }
        }
    }

    /// <summary>
    /// A positive margin shrinks the rectangle on all sides; the negative default lets a point lie
    /// 0.01 outside, for rounding. Height is ignored.
    /// </summary>
    private static bool Inside(DriveBounds b, Vector3 p, float margin = -Tolerance) =>
        p.X >= b.Min.X + margin && p.X <= b.Max.X - margin && p.Z >= b.Min.Y + margin && p.Z <= b.Max.Y - margin;
}
