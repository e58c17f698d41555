using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Vehicle;
using Harvester.Platform.Physics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Tests.Vehicle;

/// <summary>Trees, fences and the market's barn inside the play area: the harvester stops at them or slides along, never through.</summary>
public class SolidSceneryTests
{
    /// <summary>The harvester's half width: nothing solid may come nearer its centre line than this.</summary>
    private const float HalfWidth = 1.6f;

    private static (GameWorld World, VehicleController Vehicle, DriveBounds Bounds) Level(int number)
    {
        var world = new GameWorld();
        world.StartLevel(number);
        world.Engine.Objects.FindFirst<Harvester.Game.Flow.GameManager>()!.StartAnimation?.SetActive(false);
        world.Frames(1);
        return (world, world.Engine.Objects.FindFirst<VehicleController>()!, PlayArea.Of(LevelCatalog.LoadBuiltIn()[number]).DriveBounds);
    }

    /// <summary>Trees standing where the harvester can drive: scenery pieces built on a trunk (a tall cylinder).</summary>
    private static List<Vector2> TreesInside(GameWorld world, DriveBounds b, float room)
    {
        var found = new List<Vector2>();
        var renderers = new List<MeshRenderer>();
        var pieces = new List<SceneObject>();
        var scenery = world.Engine.Objects.FindByName("Scenery")!;
        for (int i = 0; i < scenery.ChildCount; i++) pieces.Add(scenery.GetChild(i));
        foreach (var piece in pieces)
        {
            if (piece.Name != "Scenery Piece") continue;
            renderers.Clear();
            piece.GetComponents(renderers);
            if (renderers.Count == 0 || renderers[0].Primitive != PrimitiveMesh.Cylinder || renderers[0].Scale.Y < 1f) continue;
            var p = piece.Transform.Position;
            if (p.X > b.Min.X + room && p.X < b.Max.X - room && p.Z > b.Min.Y + room && p.Z < b.Max.Y - room) found.Add(new Vector2(p.X, p.Z));
        }
        return found;
    }

    /// <summary>Drives with the stick along <paramref name="direction"/> for <paramref name="frames"/>; the nearest the centre came to <paramref name="solid"/>, and the distance covered in the last half second.</summary>
    private static (float Nearest, float LastMoves) Drive(GameWorld world, VehicleController vehicle, Vector2 direction, int frames, Func<Vector2, float> distanceTo)
    {
        var pad = world.Engine.Input.Gamepad;
        float nearest = float.PositiveInfinity;
        var positions = new List<Vector3>();
        for (int i = 0; i < frames; i++)
        {
            pad.SetStick("leftStick", direction);
            world.Frames(1);
            var p = vehicle.Transform.Position;
            positions.Add(p);
            nearest = MathF.Min(nearest, distanceTo(new Vector2(p.X, p.Z)));
        }
        pad.SetStick("leftStick", Vector2.Zero);
        return (nearest, Vector3.Distance(positions[^1], positions[^26]));
    }

    [Theory]
    [InlineData(1, 0f)]      // head-on
    [InlineData(1, 40f)]     // at a slant
    [InlineData(9, 0f)]
    [InlineData(17, 25f)]
    [InlineData(33, 0f)]
    public void A_tree_in_the_way_stops_the_harvester_or_turns_it_aside(int level, float slantDegrees)
    {
        var (world, vehicle, bounds) = Level(level);
        var trees = TreesInside(world, bounds, 12f);
        Assert.NotEmpty(trees);
        var tree = trees[0];
        // Nine units from the tree on the side toward the area's middle, driving at it.
        var middle = (bounds.Min + bounds.Max) / 2f;
        var toTree = Vector2.Normalize(tree - middle);
        vehicle.Transform.Position = new Vector3(tree.X - toTree.X * 9f, vehicle.Transform.Position.Y, tree.Y - toTree.Y * 9f);
        world.Frames(2);
        float a = slantDegrees * MathF.PI / 180f;
        var direction = new Vector2(toTree.X * MathF.Cos(a) - toTree.Y * MathF.Sin(a), toTree.X * MathF.Sin(a) + toTree.Y * MathF.Cos(a));

        var (nearest, lastMoves) = Drive(world, vehicle, direction, 90, p => Vector2.Distance(p, tree));

        Assert.True(nearest > HalfWidth + 0.3f, $"level {level}: the harvester's centre came {nearest:0.00} from a tree's");
        // Head-on it stops, or slips round the trunk's curve; at a slant it slides on along it.
        if (slantDegrees > 0f) Assert.True(lastMoves > 0.5f, $"level {level}: at a slant it should slide on, moved {lastMoves:0.00}");
    }

    [Fact]
    public void A_fence_along_the_field_is_not_driven_through()
    {
        var (world, vehicle, _) = Level(1);
        // The fence runs along the field's sides, 2.5 beyond its crops, with openings toward the buildings: just inside the first run on the left.
        var runs = new List<(float X, float Z)>();
        var fence = world.Engine.Objects.FindByName("Fence")!;
        for (int i = 0; i < fence.ChildCount; i++) runs.Add((fence.GetChild(i).Transform.Position.X, fence.GetChild(i).Transform.Position.Z));
        var left = runs.Where(r => r.X < 0f).OrderBy(r => r.Z).First();
        float fenceX = left.X;
        vehicle.Transform.Position = new Vector3(fenceX + 6f, vehicle.Transform.Position.Y, left.Z + 1.5f);
        world.Frames(2);

        var (nearest, lastMoves) = Drive(world, vehicle, -Vector2.UnitX, 80, p => p.X - fenceX);

        Assert.True(nearest > HalfWidth, $"the harvester's centre came {nearest:0.00} from the fence line, or crossed it");
        Assert.True(lastMoves < 0.05f);
    }

    [Fact]
    public void The_harvester_drives_into_the_market_zone_and_stops_at_the_barn_wall()
    {
        var (world, vehicle, _) = Level(1);
        var market = world.Engine.Objects.FindByName("Grand Market")!.Transform.Position;
        // The barn is 9 by 7, standing 4 beyond the market's point; its near wall at market.X - 0.5.
        float wall = market.X - 0.5f;
        vehicle.Transform.Position = new Vector3(market.X - 14f, vehicle.Transform.Position.Y, market.Z);
        world.Frames(2);
        for (int i = 0; i < 3; i++) world.Engine.CropBin.Add(CropType.Carrot, 1);

        var (nearest, lastMoves) = Drive(world, vehicle, Vector2.UnitX, 120, p => wall - p.X);

        Assert.True(nearest > HalfWidth, $"the harvester's centre came {nearest:0.00} short of the barn's wall, or went in");
        Assert.True(lastMoves < 0.05f);
        Assert.True(world.Engine.Level.IsGrandMarket || world.Engine.Level.IsSelling, "the market zone before the barn was never reached");
    }
}
