/*
 * Checks who gets the driving input when a menu is up: the harvester or the menu. The first test
 * brings the game into a named state, then pushes right by key or pad and compares velocity and
 * position. The other two cover the changes of owner, where a key is held while a menu closes or
 * opens. In both of those the key's timing matters: a key held across the change drives on, a
 * fresh press under a menu doesn't.
 */
using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Developer;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.Vehicle;
using Harvester.Platform.Physics;

namespace Harvester.Game.Tests.Vehicle;

/// <summary>The driving keys and the pad belong to a menu while one is up; play behind it goes on.</summary>
public class MenuDrivingTests
{
    /// <summary>
    /// Each state is paired with both devices, so nine states make eighteen cases.
    /// </summary>
    public static TheoryData<string, string, bool> Screens()
    {
        var data = new TheoryData<string, string, bool>();
        // Moments of play by name; "play" is the game itself and an offer beside the field keeps the keys too.
        (string State, bool Drives)[] states =
        [
            ("play", true), ("power-up-offer", true), ("local-market", true),
            ("settings-screen", false), ("pause", false), ("shop", false), ("map", false), ("settings", false), ("controls", false),
        ];
        foreach (var (state, drives) in states)
        {
            data.Add(state, "keys", drives);
            data.Add(state, "pad", drives);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Keys_and_pad_steer_only_while_no_menu_holds_the_focus(string state, string device, bool drives)
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var engine = world.Engine;
        var body = engine.Objects.FindFirst<VehicleController>()!.GetComponent<Body>()!;
        var step = ScreenStates.Find(state)!.Step;
        // Step reports true once the state is reached. It is called up to ten times with a frame
        // after each unfinished try, as some states may need frames between their steps.
        for (int i = 0; i < 10 && !step(engine); i++) world.Frames(1);
        world.Frames(2);
        // Taken only after the state has settled, so that movement on the way there isn't counted.
        var start = body.Transform.Position;

        if (device == "keys") engine.Input.Keyboard.SetKey("d", true);
        else engine.Input.Gamepad.SetStick("leftStick", new Vector2(1f, 0f));
        world.Frames(20);

        if (drives)
        {
            Assert.Equal(15f, body.Velocity.X, 2);
            // Twenty frames at 15 m/s and 0.02 s a step make about 6 m; 3 m leaves room for a slow
            // start.
            Assert.True(body.Transform.Position.X - start.X > 3f, $"the harvester should drive on '{state}'");
        }
        else
        {
            Assert.Equal(0f, body.Velocity.X, 3);
            // Height is dropped on both sides, so settling on the ground doesn't count as driving.
            Assert.True(Vector3.Distance(start with { Y = 0f }, body.Transform.Position with { Y = 0f }) < 0.01f,
                $"the harvester moved behind '{state}'");
        }
    }

    [Fact]
    public void Leaving_the_menu_gives_the_held_key_back_to_the_harvester()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var body = world.Engine.Objects.FindFirst<VehicleController>()!.GetComponent<Body>()!;
        var menus = world.Engine.Objects.FindFirst<MenuManager>()!;
        menus.PauseGame();
        // Pressed while the pause menu is up and not let go: after StartGame the same press must
        // drive, without a second one.
        world.Engine.Input.Keyboard.SetKey("d", true);
        world.Frames(5);
        Assert.Equal(0f, body.Velocity.X, 3);

        menus.StartGame();
        world.Frames(2);
        Assert.Equal(15f, body.Velocity.X, 2);
    }

    [Fact]
    public void The_drive_that_opens_the_map_in_the_finish_zone_goes_on_until_let_go()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var engine = world.Engine;
        var vehicle = engine.Objects.FindFirst<VehicleController>()!;
        var body = vehicle.GetComponent<Body>()!;
        var menus = engine.Objects.FindFirst<MenuManager>()!;
        var finish = engine.Objects.FindWithTag(Tags.Finish)!.Transform.Position;

        engine.Input.Keyboard.SetKey("d", true);
        world.Frames(2);
        // Puts the moving harvester straight into the finish zone, keeping its own height, with
        // the key still down.
        body.Transform.Position = finish with { Y = body.Transform.Position.Y };
        world.Frames(2);
        Assert.Equal(MenuScreen.Map, menus.CurrentState);
        Assert.Equal(15f, body.Velocity.X, 2); // the drive that opened it, as a drag of the on-screen stick would

        engine.Input.Keyboard.SetKey("d", false);
        // These frames let the release be seen; with the key set up and down between two updates,
        // the press would look like the old one still held.
        world.Frames(2);
        engine.Input.Keyboard.SetKey("d", true);
        world.Frames(5);
        Assert.Equal(MenuScreen.Map, menus.CurrentState);
        Assert.Equal(0f, body.Velocity.X, 3); // a new press belongs to the map
    }
}
