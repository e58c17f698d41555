using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Vehicle;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Tests.Vehicle;

public class SightLineTests
{
    /// <summary>Points of the harvester the player must see: its body low and high, its header and its tail.</summary>
    private static readonly Vector3[] Marks = [new(0f, 1f, 0f), new(0f, 3f, 1.3f), new(0f, 1f, 3.2f), new(0f, 1.2f, -2f)];

    public static TheoryData<int, string, float, float> Stands => new()
    {
        // Level, the place, and where on it (x, z from its centre) the harvester stands.
        { 1, "Market Zone", 0f, 0f },
        { 1, "Market Zone", 2.5f, 3f },
        { 1, "Market Zone", 2.5f, -3f },
        { 1, UpgradeStationBuilder.ZoneName, 0f, 0f },
        { 1, UpgradeStationBuilder.ZoneName, 2f, 2.5f },
        { 1, "Local Market Zone", 0f, 0f },
        { 20, "Market Zone", 2.5f, 3f },
        { 20, UpgradeStationBuilder.ZoneName, 0f, 0f },
        { 40, "Market Zone", 0f, 0f },
        { 40, UpgradeStationBuilder.ZoneName, 2f, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Stands))]
    public void Nothing_drawn_stands_between_the_camera_and_the_harvester(int level, string place, float dx, float dz)
    {
        var world = new GameWorld();
        world.StartLevel(level);
        var objects = world.Engine.Objects;
        var harvester = objects.FindWithTag(Tags.Player)!;
        // Coming up from the field below, as a player does, then standing still while the camera settles.
        var at = objects.FindByName(place)!.Transform.Position + new Vector3(dx, 0f, dz);
        harvester.Transform.Position = at - new Vector3(0f, 0f, 6f);
        world.Frames(2);
        world.Engine.Input.Keyboard.SetKey("w", true);
        // A sale or the shop may take the control away on the way in: then it stands where it stopped.
        for (int i = 0; i < 50 && harvester.Transform.Position.Z < at.Z; i++) world.Frames(1);
        world.Engine.Input.Keyboard.SetKey("w", false);
        world.Frames(150);

        var eye = objects.FindFirst<Camera>()!.Transform.Position;
        var renderers = new List<MeshRenderer>();
        objects.FindAll(renderers);
        foreach (var renderer in renderers)
        {
            if (!renderer.ShouldDraw || IsPartOf(renderer.SceneObject, harvester)) continue;
            var (min, max) = Box(renderer.MeshMatrix);
            if (max.Y < Occluder.FlatHeight) continue; // on the ground: it cannot come between
            foreach (var mark in Marks)
            {
                var point = Vector3.Transform(mark, harvester.Transform.WorldMatrix);
                Assert.False(Occluder.StandsBetween(eye, point, min, max),
                    $"level {level}, at {place}: '{Path(renderer.SceneObject)}' hides the harvester's point {mark}");
            }
        }
    }

    [Fact]
    public void A_hidden_building_comes_back_once_the_harvester_has_left_its_shadow()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var objects = world.Engine.Objects;
        var barn = objects.FindByName("Grand Market")!.GetComponent<Occluder>()!;
        var harvester = objects.FindWithTag(Tags.Player)!;
        // Just beyond the barn, seen over its roof; then far from it.
        harvester.Transform.Position = barn.Transform.Position + new Vector3(4f, 0f, 6f);
        world.Frames(150);
        Assert.True(barn.Hidden);
        Assert.All(Renderers(barn.SceneObject).Where(r => r.Offset.Y > 1f), r => Assert.False(r.Visible));
        harvester.Transform.Position = new Vector3(0f, 0f, -8f);
        world.Frames(150);
        Assert.False(barn.Hidden);
        Assert.All(Renderers(barn.SceneObject), r => Assert.True(r.Visible));
    }

    [Fact]
    public void The_market_stays_drawn_while_the_harvester_noses_into_its_wall()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var objects = world.Engine.Objects;
        var barn = objects.FindByName("Grand Market")!.GetComponent<Occluder>()!;
        var harvester = objects.FindWithTag(Tags.Player)!;
        var zone = objects.FindByName("Market Zone")!.Transform.Position;
        // Facing the barn at the far edge of the sale zone: the header reaches into the wall, and the line of
        // sight passes under the box round the turned roof but not under the roof itself.
        harvester.Transform.Rotation = Harvester.Platform.Mathematics.Rotations.FromEuler(0f, 90f, 0f);
        harvester.Transform.Position = zone + new Vector3(0.5f, 0f, 0f);
        world.Frames(100); // the camera swings round behind it
        for (int i = 0; i < 150; i++)
        {
            world.Frames(1);
            Assert.False(barn.Hidden, $"the market vanished at frame {i}");
        }
    }

    public static TheoryData<Vector3, bool> Segments => new()
    {
        // From the origin to a point, past a unit box round (0, 0, 5).
        { new Vector3(0f, 0f, 10f), true },   // the box stands in the way
        { new Vector3(0f, 0f, 5f), false },   // the point is inside it
        { new Vector3(0f, 0f, 4f), false },   // short of it
        { new Vector3(3f, 0f, 10f), false },  // passes beside it
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void A_box_stands_between_only_when_the_line_leaves_it_before_the_point(Vector3 to, bool between) =>
        Assert.Equal(between, Occluder.StandsBetween(Vector3.Zero, to, new Vector3(-0.5f, -0.5f, 4.5f), new Vector3(0.5f, 0.5f, 5.5f)));

    private static List<MeshRenderer> Renderers(SceneObject o)
    {
        var list = new List<MeshRenderer>();
        o.GetComponentsInChildren(list);
        return list;
    }

    private static bool IsPartOf(SceneObject o, SceneObject root)
    {
        for (var p = o; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static string Path(SceneObject o) => o.Parent is null ? o.Name : $"{Path(o.Parent)}/{o.Name}";

    private static (Vector3, Vector3) Box(Matrix4x4 m)
    {
        var e = new Vector3(
            0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31)),
            0.5f * (MathF.Abs(m.M12) + MathF.Abs(m.M22) + MathF.Abs(m.M32)),
            0.5f * (MathF.Abs(m.M13) + MathF.Abs(m.M23) + MathF.Abs(m.M33)));
        return (m.Translation - e, m.Translation + e);
    }
}
