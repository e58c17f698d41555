using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Guidance;
using Harvester.Game.Harvest;
using Harvester.Game.Menus;
using Harvester.Game.Vehicle;
using Harvester.Platform.Rendering;

namespace Harvester.Game.Tests.Guidance;

/// <summary>Following the guidance arrows on level 1, and how they look from the camera.</summary>
public class ArrowWayTests
{
    private static GameWorld FullBinAt(float x, float z)
    {
        var world = new GameWorld();
        world.StartLevel(1);
        world.Engine.Objects.FindFirst<Harvester.Game.Flow.GameManager>()!.StartAnimation?.SetActive(false);
        var vehicle = world.Engine.Objects.FindFirst<VehicleController>()!;
        vehicle.Transform.Position = new Vector3(x, vehicle.Transform.Position.Y, z);
        world.Frames(1);
        var storage = world.Engine.Objects.FindFirst<CropStorage>()!;
        for (int i = 0; i < world.Engine.Level.Capacity; i++)
        {
            world.Engine.CropBin.Add(CropType.Carrot, 1);
            world.Engine.Level.CropsInFlight++;
            storage.AddCrop(CropType.Carrot);
        }
        world.Frames(15);
        return world;
    }

    /// <summary>A world point in the camera's picture (perspective, up is up).</summary>
    private static Vector2 OnPicture(Platform.Scenes.Transform camera, Vector3 p)
    {
        var d = p - camera.Position;
        float depth = Vector3.Dot(d, camera.Forward);
        return new Vector2(Vector3.Dot(d, camera.Right), Vector3.Dot(d, camera.Up)) / depth;
    }

    [Theory]
    // Places in the upper half of level 1's field (18 wide, from z 0 to 20), and beside it toward the station, with the bin full.
    [InlineData(-6f, 16f)]
    [InlineData(0f, 19f)]
    [InlineData(6f, 15f)]
    [InlineData(8.5f, 19.5f)]
    [InlineData(8.5f, 12f)]
    [InlineData(11f, 26f)]
    [InlineData(20f, 31f)]
    [InlineData(16f, 30f)]
    public void Following_the_full_bin_arrow_reaches_the_market_without_crossing_the_station_or_the_finish(float x, float z)
    {
        var world = FullBinAt(x, z);
        var arrows = world.Engine.Objects.FindFirst<GuidanceArrows>()!;
        Assert.True(arrows.SellArrow!.ActiveSelf);
        var arrow = arrows.SellArrow.Transform;
        var camera = world.Engine.Objects.FindFirst<Camera>()!.Transform;
        var menus = world.Engine.Objects.FindFirst<MenuManager>()!;
        var pad = world.Engine.Input.Gamepad;
        var screens = new HashSet<MenuScreen>();

        for (int frame = 0; frame < 1500 && !world.Engine.Level.IsSelling; frame++)
        {
            // As a player does: the stick pushed the way the arrow's tip points on screen (screen up is ahead, +z).
            var at = arrow.Position;
            pad.SetStick("leftStick", Vector2.Normalize(OnPicture(camera, at + arrow.Forward * 0.1f) - OnPicture(camera, at)));
            world.Frames(1);
            screens.Add(menus.CurrentState);
        }
        pad.SetStick("leftStick", Vector2.Zero);

        Assert.True(world.Engine.Level.IsSelling, "the arrow never led to the market");
        Assert.DoesNotContain(MenuScreen.Shop, screens);
        Assert.DoesNotContain(MenuScreen.Map, screens);
    }

    [Theory]
    [InlineData(0f, 1f)]    // away from the camera: seen end-on before
    [InlineData(0f, -1f)]   // toward it
    [InlineData(1f, 0f)]
    [InlineData(-0.7f, 0.7f)]
    [InlineData(0.7f, -0.7f)]
    public void An_arrow_faces_the_camera_and_points_the_way_on_screen(float dx, float dz)
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var arrow = world.Engine.Objects.FindFirst<GuidanceArrows>()!.CutArrow!;
        arrow.SetActive(true);
        var pointer = arrow.GetComponent<DirectionalArrow>()!;
        // A goal off in the direction wanted, near enough that neither the station nor the finish zone is in the way.
        var goal = world.Engine.CreateObject("Goal").Transform;
        goal.Position = arrow.Transform.Position + new Vector3(dx, 0f, dz) * 8f;
        pointer.Target = goal;
        world.Frames(2);

        var camera = world.Engine.Objects.FindFirst<Camera>()!.Transform;
        var toCamera = Vector3.Normalize(camera.Position - arrow.Transform.Position);
        Assert.True(Vector3.Dot(arrow.Transform.Up, toCamera) > 0.99f, "the arrow's face is turned away from the camera");
        // On screen the tip goes the way the goal lies, as the level way looks from the arrow's place in the picture.
        var at = arrow.Transform.Position;
        var tip = Vector2.Normalize(OnPicture(camera, at + arrow.Transform.Forward * 0.1f) - OnPicture(camera, at));
        var way = Vector2.Normalize(OnPicture(camera, at + Vector3.Normalize(new Vector3(dx, 0f, dz)) * 0.1f) - OnPicture(camera, at));
        Assert.True(Vector2.Dot(tip, way) > 0.95f, $"on screen the arrow points {tip}, the goal lies {way}");
    }
}
