/*
 * Drives the harvester in level 1 through simulated keys, mouse, touch and gamepad, and checks
 * what follows from it: velocity, heading, engine pitch, blades, packer, camera, on-screen stick
 * and start prompt. Tests set input state, run a number of frames and then read the scene, since
 * input takes effect only as frames run. Most begin with Level(); those that depend on a saved
 * upgrade level build the world themselves, because the value has to be stored before StartLevel.
 * Expected numbers rest on a step of 0.02 s and a base speed of 15.
 */
using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Menus;
using Harvester.Game.Saving;
using Harvester.Game.Vehicle;
using Harvester.Platform.Physics;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Vehicle;

public class DrivingTests
{
    private static (GameWorld World, VehicleController Vehicle) Level()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        return (world, world.Engine.Objects.FindFirst<VehicleController>()!);
    }

    /// <summary>
    /// Velocity takes the input's full value in one step, while the heading closes only part of the
    /// gap, so the two are checked apart.
    /// </summary>
    [Fact]
    public void Full_right_input_gives_full_speed_at_once_and_turns_by_the_smoothing_share()
    {
        var (world, vehicle) = Level();
        var body = vehicle.GetComponent<Body>()!;
        world.Engine.Input.Keyboard.SetKey("d", true);
        var before = vehicle.Transform.Forward;
        world.Frames(1);
        Assert.Equal(15f, body.Velocity.X, 3);
        Assert.Equal(0f, body.Velocity.Z, 3);
        // One step closes 20 x 0.02 = 40% of the gap between the forward direction and +x.
        var expected = Vector3.Normalize(before + (Vector3.UnitX - before) * 0.4f);
        Assert.Equal(expected.X, vehicle.Transform.Forward.X, 3);
        Assert.Equal(expected.Z, vehicle.Transform.Forward.Z, 3);

        world.Engine.Input.Keyboard.SetKey("d", false);
        world.Frames(1);
        Assert.Equal(0f, body.Velocity.X, 3); // no coasting
    }

    // A heading exactly opposite the input is a fixed point of the blend toward it: the harvester drove backwards.
    [Theory]
    [InlineData("w", "s")]
    [InlineData("s", "w")]
    [InlineData("d", "a")]
    [InlineData("a", "d")]
    public void Driving_straight_back_turns_the_harvester_round(string first, string back)
    {
        var (world, vehicle) = Level();
        // Starts away from the origin, so that there is room for 60 frames one way and 30 back.
        vehicle.Transform.Position = new Vector3(0f, vehicle.Transform.Position.Y, -20f);
        world.Engine.Input.Keyboard.SetKey(first, true);
        world.Frames(60);
        world.Engine.Input.Keyboard.SetKey(first, false);
        var way = KeyWay(back);
        world.Engine.Input.Keyboard.SetKey(back, true);
        world.Frames(30);
        var forward = vehicle.Transform.Forward;
        // A dot product above 0.99 allows about 8 degrees between the heading and the way driven.
        Assert.True(Vector3.Dot(forward, way) > 0.99f, $"facing {forward} while driving {way}");
    }

    /// <summary>
    /// Up the screen is +z and right is +x; a key other than w, s or d falls through to -x.
    /// </summary>
    private static Vector3 KeyWay(string key) => key switch
    {
        "w" => Vector3.UnitZ, "s" => -Vector3.UnitZ, "d" => Vector3.UnitX, _ => -Vector3.UnitX,
    };

    [Fact]
    public void No_steering_while_control_is_off_but_the_engine_still_follows_the_speed()
    {
        var (world, vehicle) = Level();
        world.Engine.Input.Keyboard.SetKey("w", true);
        world.Engine.Level.IsControllable = false;
        var forward = vehicle.Transform.Forward;
        world.Frames(3);
        // Height is left out of the comparison: only movement over the ground must be zero.
        Assert.Equal(Vector3.Zero, vehicle.GetComponent<Body>()!.Velocity with { Y = 0f });
        Assert.Equal(forward, vehicle.Transform.Forward);
        // At a standstill the pitch rests on its lower limit, 0.5, which shows the sound is still
        // updated without control.
        Assert.Equal(0.5f, vehicle.AudioSource!.Pitch);
    }

    /// <summary>
    /// Pitch is speed / 15 held between 0.5 and 2: 30 gives 2, 45 would give 3 and is held at 2,
    /// and 0 is raised to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(7.5f, 0.5f)]
    [InlineData(15f, 1f)]
    [InlineData(30f, 2f)]
    [InlineData(45f, 2f)]
    public void Engine_pitch_follows_the_speed_between_its_limits(float speed, float pitch)
    {
        var (world, vehicle) = Level();
        vehicle.PlayerSpeed = speed;
        // The effects keep a speed of their own, so both are given the same value before the
        // frames run.
        world.Engine.Objects.FindFirst<CuttingEffects>()!.InitialPlayerSpeed = speed;
        world.Engine.Input.Keyboard.SetKey("w", true);
        world.Frames(2);
        Assert.Equal(pitch, vehicle.AudioSource!.Pitch, 3);
    }

    /// <summary>
    /// The factor grows by 1% per level above the first: level 3 gives 1.01^2 = 1.0201 and level 10
    /// gives 1.01^9 = 1.0937.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(3, 1.0201f)]
    [InlineData(10, 1.0937f)]
    public void Speed_factor_comes_from_the_saved_speed_level(int level, float factor)
    {
        var world = new GameWorld();
        world.Engine.ProtectedPrefs.SetInt(SavedKeys.SpeedLevel, level);
        world.StartLevel(1);
        Assert.Equal(factor, world.Engine.Objects.FindFirst<VehicleController>()!.IncreaseSpeedCoef, 3);
    }

    [Fact]
    public void Blades_turn_225_degrees_per_step_at_rotate_speed_3()
    {
        var world = new GameWorld();
        world.Engine.Prefs.SetInt(SavedKeys.RotateSpeed, 3);
        world.StartLevel(1);
        var blades = world.Engine.Objects.FindFirst<BladeSpinner>()!;
        Assert.Equal(2.25f, blades.IncreaseSpeedCoef, 4);
        var before = blades.Transform.LocalRotation;
        world.Frames(1);
        // The rotation made during the one step, relative to the blades' heading before it.
        var turn = System.Numerics.Quaternion.Inverse(before) * blades.Transform.LocalRotation;
        // A quaternion and its negative are the same rotation, so the absolute W gives the shorter
        // way round: cos(112.5°) is about -0.383, and acos(0.383) doubled is 135 degrees. The
        // clamp keeps a rounding error above 1 from making Acos return NaN.
        float degrees = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0f, 1f)) * 180f / MathF.PI;
        Assert.Equal(135f, degrees, 1); // 225 degrees about x is the same turn as 135 the other way
    }

    [Fact]
    public void The_packer_follows_the_harvester_without_its_rotation()
    {
        var (world, vehicle) = Level();
        world.Engine.Input.Keyboard.SetKey("d", true);
        world.Frames(30);
        var packer = world.Engine.Objects.FindFirst<CollectorFollow>()!;
        // The half-unit allowance leaves room for the packer to lag a little behind while driving.
        Assert.True(Vector3.Distance(packer.Transform.Position, vehicle.Transform.Position) < 0.5f);
        Assert.Equal(System.Numerics.Quaternion.Identity, packer.Transform.Rotation);
    }

    [Fact]
    public void The_camera_trails_behind_and_glides_to_the_shop_view_and_back()
    {
        var (world, vehicle) = Level();
        var follow = world.Engine.Objects.FindFirst<CameraFollow>()!;
        world.Frames(100);
        // The harvester stands still for the whole test, so this point remains the target when the
        // camera comes back from the shop.
        var trailing = vehicle.Transform.Position + follow.Offset;
        Assert.True(Vector3.Distance(follow.Transform.Position, trailing) < 0.1f);

        var menus = world.Engine.Objects.FindFirst<MenuManager>()!;
        menus.ShopMenu();
        world.Frames(1);
        float firstStep = Vector3.Distance(follow.Transform.Position, trailing);
        // The first frame must move the camera, but by no more than a fifth of the way: a glide,
        // not a jump.
        Assert.InRange(firstStep, 0.01f, Vector3.Distance(trailing, follow.UpgradeCameraPos) * 0.2f);
        world.Frames(200);
        Assert.True(Vector3.Distance(follow.Transform.Position, follow.UpgradeCameraPos) < 0.1f);
        // Compared to the nearest whole degree, since the glide only approaches its target.
        Assert.Equal(follow.UpgradeCameraAngles.X, follow.Transform.EulerAngles.X, 0);

        menus.StartGame();
        world.Frames(200);
        Assert.True(Vector3.Distance(follow.Transform.Position, trailing) < 0.1f);
    }

    [Fact]
    public void The_stick_deflects_at_most_its_range_feeds_move_and_releases_to_rest()
    {
        var (world, vehicle) = Level();
        var engine = world.Engine;
        var stick = engine.Objects.FindFirst<FloatingStick>()!;
        var knob = stick.GetComponent<RectTransform>()!;
        var image = stick.GetComponent<Image>()!;
        // At rest the stick is invisible, but it must already lie at its resting place: halfway
        // across and a sixth of the way up the screen.
        Assert.Equal(0f, image.Color.A);
        var rest = new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height / 6f);
        Assert.Equal(rest, knob.AnchoredPosition);

        // Press low on the screen, away from the knob (the padding reaches it), then drag 200 right.
        var press = new Vector2(300f, 90f);
        engine.Input.Mouse.SetPosition(press);
        engine.Input.Mouse.SetButton("leftButton", true);
        world.Frames(1);
        // The drag is measured from the point of the press, not from the knob's resting place.
        Assert.Equal(new Vector3(press, 0f), stick.StartPos);
        engine.Input.Mouse.SetPosition(press + new Vector2(200f, 0f));
        world.Frames(2);
        Assert.Equal(0.6f, image.Color.A, 3);
        // The pointer went 200 to the right, but the knob stops at its range of 50; the harvester
        // still gets full speed below.
        Assert.Equal(press + new Vector2(50f, 0f), knob.AnchoredPosition);
        // The ring stays where the drag began: the knob's place in it shows the direction.
        var ring = engine.Objects.FindByName("Stick Ring")?.GetComponent<Image>();
        Assert.NotNull(ring);
        Assert.Equal(0.6f, ring.Color.A, 3);
        var ringRect = ring.SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal(press, ringRect.AnchoredPosition);
        Assert.Equal(press + new Vector2(50f, 0f), knob.ScreenRect.Center);
        // At full deflection the knob's outer edge, half its width plus 50 from the middle, may
        // stick out of the ring by at most a quarter of the knob's width.
        Assert.InRange(knob.SizeDelta.X * 0.5f + 50f, 0f, ringRect.SizeDelta.X * 0.5f + knob.SizeDelta.X * 0.25f);
        var body = vehicle.GetComponent<Body>()!;
        Assert.Equal(15f, body.Velocity.X, 2);

        engine.Input.Mouse.SetButton("leftButton", false);
        world.Frames(1);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(0f, ring.Color.A);
        Assert.Equal(rest, knob.AnchoredPosition);
        world.Frames(1); // the released stick reaches "Move" at the next input update
        Assert.Equal(0f, body.Velocity.X, 3);
    }

    /// <summary>
    /// The mouse button stays down throughout, so the reset can only come from the loss of focus.
    /// </summary>
    [Fact]
    public void Losing_focus_mid_drag_zeroes_the_stick_and_puts_it_back()
    {
        var (world, vehicle) = Level();
        var engine = world.Engine;
        engine.Input.Mouse.SetPosition(new Vector2(300f, 90f));
        engine.Input.Mouse.SetButton("leftButton", true);
        world.Frames(1);
        engine.Input.Mouse.SetPosition(new Vector2(300f, 190f));
        world.Frames(2);
        // Confirms that the upward drag really drives before focus is taken away; otherwise a
        // stick that never worked would pass.
        Assert.True(vehicle.GetComponent<Body>()!.Velocity.Z > 1f);

        engine.SetFocus(false);
        world.Frames(2);
        var stick = engine.Objects.FindFirst<FloatingStick>()!;
        Assert.Equal(new Vector2(engine.Screen.Width * 0.5f, engine.Screen.Height / 6f), stick.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(0f, vehicle.PlayerInput["Move"].ReadValue<Vector2>().Length(), 3);
    }

    /// <summary>
    /// Packing starts off: the first tap turns it on, the second off again.
    /// </summary>
    [Fact]
    public void The_packing_key_toggles_packing()
    {
        var (world, vehicle) = Level();
        world.Tap("f");
        Assert.True(vehicle.IsPackingOn);
        world.Tap("f");
        Assert.False(vehicle.IsPackingOn);
    }

    [Theory]
    [InlineData("<Mouse>/leftButton")]
    [InlineData("<Touchscreen>/press")]
    [InlineData("<Keyboard>/w")]
    [InlineData("<Keyboard>/d")]
    [InlineData("<Gamepad>/leftStick")]
    public void The_first_drive_input_of_any_device_ends_the_start_prompt_of_a_first_launch(string control)
    {
        var (world, vehicle) = Level();
        // A fresh world has no saved progress, so the prompt must be up first; without this check
        // its absence later would prove nothing.
        Assert.True(vehicle.IsStartAnimActive);
        var script = new Harvester.Platform.Input.ScriptedInputBackend(world.Engine.Input);
        // The script replaces the engine's input backend before the frames run, so the control is
        // fed in through the backend like a device's.
        world.Engine.InputBackend = script;
        // A stick needs a direction and a strength; the other controls are simply held down.
        if (control.EndsWith("leftStick")) script.Set(control, new Vector2(0f, 0.8f), 2);
        else script.Hold(control, 2);
        world.Frames(2);
        Assert.False(vehicle.IsStartAnimActive);
        Assert.Null(world.Engine.Objects.FindWithTag(Tags.StartAnim));
    }

    /// <summary>
    /// The drift has a length of about 0.09, against the push of 0.8 that ends the prompt in the
    /// test above.
    /// </summary>
    [Fact]
    public void A_resting_stick_s_drift_leaves_the_start_prompt_up()
    {
        var (world, vehicle) = Level();
        var script = new Harvester.Platform.Input.ScriptedInputBackend(world.Engine.Input);
        world.Engine.InputBackend = script;
        script.Set("<Gamepad>/leftStick", new Vector2(0.05f, -0.08f));
        world.Frames(5);
        Assert.True(vehicle.IsStartAnimActive);
        Assert.NotNull(world.Engine.Objects.FindWithTag(Tags.StartAnim));
    }
}
