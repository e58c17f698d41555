/*
 * Tests ControlSet, the name-indexed set of actions that DrivingControls and DebugKeyControls
 * create, first alone and then inside a running game. The first tests drive a bare InputSystem
 * through Frame, or set the devices directly, and read the actions. The middle ones feed the
 * constructor documents with a missing map, a missing action or an unknown key and check what the
 * error says. The last ones start a GameWorld and look at the harvester's velocity, or at a key
 * choice that has to outlive a restart.
 */
using System.Numerics;
using Harvester.Game.Flow;
using Harvester.Game.Settings;
using Harvester.Game.Tests.Flow;
using Harvester.Game.Vehicle;
using Harvester.Platform.Input;
using Harvester.Platform.Physics;

namespace Harvester.Game.Tests.Vehicle;

/// <summary>The driving controls and the debug keys as a player works them, and what their owners get when a document is wrong.</summary>
public class ControlSetTests
{
    private readonly InputSystem input = new();
    private readonly ScriptedInputBackend script;

    public ControlSetTests()
    {
        script = new ScriptedInputBackend(input);
    }

    /// <summary>
    /// The script's state goes to the devices first, because Update computes the actions from what
    /// the devices hold at that moment.
    /// </summary>
    private void Frame()
    {
        script.WriteDeviceState(input);
        input.Update();
    }

    [Theory]
    [InlineData("<Keyboard>/w", 0f, 1f)]
    [InlineData("<Keyboard>/d", 1f, 0f)]
    [InlineData("<Keyboard>/s", 0f, -1f)]
    [InlineData("<Keyboard>/a", -1f, 0f)]
    [InlineData("<Gamepad>/leftStick", 0.6f, -0.3f)]
    public void Keys_and_the_stick_drive_move(string control, float x, float y)
    {
        var driving = DrivingControls.Create(input);
        driving.Enable();
        // A key is simply held and its direction comes from the composite binding, while the stick
        // needs the vector itself. The stick's value must arrive unchanged: 0.6, -0.3 in and out.
        if (control.StartsWith("<Keyboard>", StringComparison.Ordinal)) script.Hold(control);
        else script.Set(control, new Vector2(x, y));
        Frame();
        Assert.Equal(new Vector2(x, y), driving["Move"].ReadValue<Vector2>());
    }

    [Fact]
    public void Two_keys_of_the_composite_together_give_the_unit_diagonal_and_opposite_keys_cancel()
    {
        var driving = DrivingControls.Create(input);
        driving.Enable();
        // Up and right add up to (1, 1), with a length of 1.41; the composite scales that to about
        // (0.707, 0.707), so diagonal driving isn't faster than straight driving.
        script.Hold("<Keyboard>/w").Hold("<Keyboard>/d");
        Frame();
        Assert.Equal(Vector2.Normalize(new Vector2(1f, 1f)), driving["Move"].ReadValue<Vector2>());

        // W and d are still held. Left and right now sum to 0, which leaves only up: (0, 1), at
        // full length.
        script.Hold("<Keyboard>/a");
        Frame();
        Assert.Equal(new Vector2(0f, 1f), driving["Move"].ReadValue<Vector2>());
    }

    [Fact]
    public void On_screen_stick_feeds_move_through_the_gamepad_left_stick()
    {
        var driving = DrivingControls.Create(input);
        driving.Enable();
        var stick = new OnScreenControl(input, "<Gamepad>/leftStick");
        stick.SendValueToControl(new Vector2(-0.25f, 0.5f));
        Frame();
        Assert.Equal(new Vector2(-0.25f, 0.5f), driving["Move"].ReadValue<Vector2>());

        // The stick's value stays in force until another is sent, so rest has to be sent as a zero
        // vector.
        stick.SendValueToControl(Vector2.Zero);
        Frame();
        Assert.Equal(Vector2.Zero, driving["Move"].ReadValue<Vector2>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Click_and_first_touch_follow_mouse_or_touch(bool touch)
    {
        var driving = DrivingControls.Create(input);
        driving.Enable();
        var at = new Vector2(400f, 120f);
        if (touch) input.Touchscreen.SetPrimaryTouch(true, at);
        else
        {
            input.Mouse.SetPosition(at);
            input.Mouse.SetButton("leftButton", true);
        }
        // Mouse and touch were written straight to their devices, so nothing has to come from the
        // script before this update.
        input.Update();

        Assert.True(driving["Click"].WasPressedThisFrame());
        Assert.Equal(at, driving["FirstTouch"].ReadValue<Vector2>());
    }

    [Fact]
    public void Debug_keys_fire_once_per_press()
    {
        var debug = DebugKeyControls.Create(input);
        debug.Enable();
        int reloads = 0, deletes = 0;
        debug["ReloadScene"].Performed += _ => reloads++;
        debug["Delete"].Performed += _ => deletes++;

        // The long holds show that a key fires on being pressed and not once per frame: q counts 1
        // over 10 frames.
        script.Hold("<Keyboard>/q", frames: 10).Hold("<Keyboard>/delete", frames: 3);
        // The loop runs past the 3 frames of the delete hold, so the key has been released and the
        // tap brings the delete count to 2.
        for (int i = 0; i < 12; i++) Frame();
        script.Tap("<Keyboard>/delete");
        Frame();

        Assert.Equal((1, 2), (reloads, deletes));
        Assert.True(debug.Enabled);
    }

    [Fact]
    public void Dispose_disables_and_detaches_the_actions()
    {
        var driving = DrivingControls.Create(input);
        int packs = 0;
        driving["PackingButton"].Performed += _ => packs++;
        driving.Enable();
        // The key remains held after Dispose, so a Move value of zero below shows that the action
        // no longer follows the device.
        script.Hold("<Keyboard>/w");
        Frame();

        driving.Dispose();
        script.Tap("<Keyboard>/f");
        Frame();

        Assert.Equal(0, packs);
        Assert.False(driving.Enabled);
        Assert.Equal(Vector2.Zero, driving["Move"].ReadValue<Vector2>());
        Assert.Throws<ObjectDisposedException>(() => driving.Enable());
    }

    [Fact]
    public void An_action_the_map_lacks_is_a_not_found_error_naming_it()
    {
        var driving = DrivingControls.Create(input);
        // The set is created without trouble and the error comes from the lookup itself, so a
        // misspelt action name fails at its first use instead of returning null.
        var error = Assert.Throws<InputNotFoundException>(() => driving["Reverse"]);
        Assert.Equal("Reverse", error.MissingName);
        // The lookup ignores case: both spellings give the same action object.
        Assert.Same(driving["move"], driving["Move"]);
    }

    [Theory]
    [InlineData("GenelKontrol", "Reload", "Delete", "ReloadScene")]
    [InlineData("GenelKontrol", "ReloadScene", "Remove", "Delete")]
    [InlineData("Kontrol", "ReloadScene", "Delete", "GenelKontrol")]
    public void Debug_keys_without_their_map_or_an_action_fail_naming_it(string map, string first, string second, string missing)
    {
        string json = $$"""
            { "name": "Genel", "maps": [ { "name": "{{map}}", "actions": [ { "name": "{{first}}", "type": "Button" }, { "name": "{{second}}", "type": "Button" } ], "bindings": [] } ], "controlSchemes": [] }
            """;
        // The names after the map are the actions the set must find. They are checked in the
        // constructor, so a document that lacks one fails before a control is used. With "Reload"
        // in place of "ReloadScene", the error names "ReloadScene".
        var error = Assert.Throws<InputNotFoundException>(() => new ControlSet(input, json, DebugKeyControls.MapName, "ReloadScene", "Delete"));
        Assert.Equal(missing, error.MissingName);
        Assert.Contains($"'{missing}'", error.Message);
    }

    [Fact]
    public void Driving_without_an_action_fails_naming_it()
    {
        string json = """
            { "name": "Player", "maps": [ { "name": "PlayerMain", "actions": [ { "name": "FirstTouch" }, { "name": "Move" }, { "name": "Click" } ], "bindings": [] } ], "controlSchemes": [] }
            """;
        // The document has three of the four required actions; the lookup of PackingButton is the
        // one that fails.
        var error = Assert.Throws<InputNotFoundException>(() => new ControlSet(input, json, DrivingControls.MapName, "FirstTouch", "Move", "PackingButton", "Click"));
        Assert.Equal("PackingButton", error.MissingName);
    }

    [Fact]
    public void A_bad_document_is_a_format_error_that_says_where()
    {
        // The packing key is swapped for a key that doesn't exist. Its binding is number 6 in the
        // document, counted from 0, and that is the place the message has to give.
        string json = DrivingControls.Json.Replace("\"<Keyboard>/f\"", "\"<Keyboard>/noSuchKey\"", StringComparison.Ordinal);
        // No action names are passed, so the error can only come from reading the document and not
        // from the check for required actions.
        var error = Assert.Throws<InputAssetFormatException>(() => new ControlSet(input, json, DrivingControls.MapName));
        Assert.Contains("map 'PlayerMain' bindings[6]", error.Message);
        Assert.Contains("<Keyboard>/noSuchKey", error.Message);
    }

    /// <summary>
    /// Reads the forward speed from the physics body, so a test sees what the vehicle really does
    /// and not just what the input says.
    /// </summary>
    private static float VelocityZ(GameWorld world) => world.Engine.Objects.FindFirst<VehicleController>()!.GetComponent<Body>()!.Velocity.Z;

    [Theory]
    [InlineData("<Keyboard>/w")]
    [InlineData("<Gamepad>/leftStick")]
    public void A_key_or_the_stick_drives_the_harvester_forward(string control)
    {
        var world = new GameWorld();
        world.StartLevel(1);
        world.Frames(1);
        // The script takes the place of the engine's own input backend, so it has to be built on
        // the engine's InputSystem. World.Frames then feeds it, and no separate Frame call is
        // needed.
        var drive = new ScriptedInputBackend(world.Engine.Input);
        world.Engine.InputBackend = drive;
        if (control.EndsWith("leftStick", StringComparison.Ordinal)) drive.Set(control, new Vector2(0f, 1f));
        else drive.Hold(control);
        world.Frames(3);
        Assert.Equal(15f, VelocityZ(world), 3);
    }

    /// <summary>
    /// The four directions' binding ids are the keys of the players' saved choices: a choice saved under each
    /// id is the key that drives that way after a restart.
    /// </summary>
    [Theory]
    [InlineData(0, "2363b5d0-1ffc-4cbe-825d-62964c37f887", 0f, 1f)]
    [InlineData(1, "9cc6a49a-7cdd-45d6-9688-5a8be9a34667", 0f, -1f)]
    [InlineData(2, "35768c87-676b-4195-b0e7-b943d03778e7", -1f, 0f)]
    [InlineData(3, "d9181e13-7338-4808-856f-72c0c12f3492", 1f, 0f)]
    public void A_saved_choice_under_a_direction_s_binding_id_drives_that_way_after_a_restart(int part, string bindingId, float x, float y)
    {
        // Both worlds use the same data directory, which is the only link between them; it's
        // removed when the test ends.
        using var dir = new TemporaryDirectory();
        var first = new GameWorld(dataDirectory: dir.Path);
        first.StartLevel(1);
        first.Frames(1);
        first.Engine.Prefs.SetString(DriveBindings.KeyPrefix + bindingId, "<Keyboard>/i");
        // The first run ends before the second world starts, so the second one can know the choice
        // only from what was saved.
        first.Quit();

        var world = new GameWorld(dataDirectory: dir.Path);
        world.StartLevel(1);
        world.Frames(1);
        // The parts count up, down, left, right from 0, in the order in which the composite's
        // parts stand in the document.
        Assert.Equal("<Keyboard>/i", DriveBindings.Of(world.Engine).PathOf(part));
        var driving = world.Engine.Objects.FindFirst<VehicleController>()!.PlayerInput;
        // The key is one that the document doesn't bind, so a non-zero Move can come only from the
        // saved choice. Under the id for left, for example, it must give (-1, 0).
        world.Engine.Input.Keyboard.SetKey("i", true);
        world.Frames(1);
        Assert.Equal(new Vector2(x, y), driving["Move"].ReadValue<Vector2>());
    }
}
