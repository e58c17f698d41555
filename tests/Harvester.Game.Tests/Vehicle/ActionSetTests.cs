/*
 * Exercises the Genel and Player wrapper classes on an InputSystem that xUnit creates anew for
 * each test case. Most tests enable a wrapper, queue key presses on the scripted backend and step
 * with Frame, then read an action's value or count its callbacks. The mouse, touch and on-screen
 * stick tests set their input directly on the device or control instead. The last tests pass their
 * own JSON to the constructors and expect an error that names the missing map or action.
 */
using System.Numerics;
using Harvester.Game.Vehicle;
using Harvester.Platform.Input;

namespace Harvester.Game.Tests.Vehicle;

public class ActionSetTests
{
    private readonly InputSystem input = new();
    private readonly ScriptedInputBackend script;

    public ActionSetTests()
    {
        script = new ScriptedInputBackend(input);
    }

    /// <summary>
    /// The scripted state must be written before the update, since the actions take their values
    /// from the devices during Update. One call is one input frame, which is also the unit in which
    /// Hold counts its frames.
    /// </summary>
    private void Frame()
    {
        script.WriteDeviceState(input);
        input.Update();
    }

    [Fact]
    public void Wrappers_expose_their_maps_actions()
    {
        var genel = new Genel(input);
        var kontrol = genel.GenelKontrol;
        // The wrapper struct converts implicitly to InputActionMap; the conversion must hand out
        // the same map as Get, not a copy.
        InputActionMap map = kontrol;
        Assert.Same(genel.asset.FindActionMap("GenelKontrol"), kontrol.Get());
        Assert.Same(map, kontrol.Get());
        Assert.Equal(["ReloadScene", "Delete"], new[] { kontrol.ReloadScene.Name, kontrol.Delete.Name });
        // Enumerating the wrapper has to give the asset's own actions in the same order.
        Assert.Equal(genel.asset.ToArray(), genel.ToArray());

        var player = new Player(input);
        var main = player.PlayerMain;
        Assert.Same(player.asset.FindActionMap("PlayerMain"), main.Get());
        Assert.Equal(["FirstTouch", "Move", "PackingButton", "Click"], new[] { main.FirstTouch.Name, main.Move.Name, main.PackingButton.Name, main.Click.Name });
        Assert.True(player.Contains(main.Move));
        Assert.False(player.Contains(kontrol.Delete));
        Assert.Empty(player.controlSchemes);
    }

    [Theory]
    [InlineData("w", 0f, 1f)]
    [InlineData("d", 1f, 0f)]
    [InlineData("s", 0f, -1f)]
    [InlineData("a", -1f, 0f)]
    public void Keys_drive_move(string key, float x, float y)
    {
        // An action reads zero until it is enabled, so Enable comes before the key is pressed and
        // the frame is run.
        var player = new Player(input);
        player.Enable();
        script.Hold("<Keyboard>/" + key);
        Frame();
        Assert.Equal(new Vector2(x, y), player.PlayerMain.Move.ReadValue<Vector2>());
    }

    [Fact]
    public void On_screen_stick_feeds_move_through_the_gamepad_left_stick()
    {
        var player = new Player(input);
        player.Enable();
        var stick = new OnScreenControl(input, "<Gamepad>/leftStick");
        stick.SendValueToControl(new Vector2(-0.25f, 0.5f));
        Frame();
        Assert.Equal(new Vector2(-0.25f, 0.5f), player.PlayerMain.Move.ReadValue<Vector2>());

        // The control keeps its last value until a new one is sent, so letting go has to send an
        // explicit zero.
        stick.SendValueToControl(Vector2.Zero);
        Frame();
        Assert.Equal(Vector2.Zero, player.PlayerMain.Move.ReadValue<Vector2>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Click_and_first_touch_follow_mouse_or_touch(bool touch)
    {
        var player = new Player(input);
        player.Enable();
        var at = new Vector2(400f, 120f);
        if (touch) input.Touchscreen.SetPrimaryTouch(true, at);
        else
        {
            input.Mouse.SetPosition(at);
            input.Mouse.SetButton("leftButton", true);
        }
        // The devices were set directly, so the update runs without the scripted backend writing
        // its state first.
        input.Update();

        Assert.True(player.PlayerMain.Click.WasPressedThisFrame());
        Assert.Equal(at, player.PlayerMain.FirstTouch.ReadValue<Vector2>());
    }

    [Fact]
    public void Debug_keys_fire_once_per_press()
    {
        var genel = new Genel(input);
        genel.GenelKontrol.Enable();
        int reloads = 0, deletes = 0;
        genel.GenelKontrol.ReloadScene.performed += _ => reloads++;
        genel.GenelKontrol.Delete.performed += _ => deletes++;

        // Key q stays down for 10 frames and must still count once. Delete is held for 3 frames
        // and tapped once later, which makes 2.
        script.Hold("<Keyboard>/q", frames: 10).Hold("<Keyboard>/delete", frames: 3);
        // 12 frames outlast both holds, so delete is up again before the tap and the tap counts as
        // a new press.
        for (int i = 0; i < 12; i++) Frame();
        script.Tap("<Keyboard>/delete");
        Frame();

        Assert.Equal((1, 2), (reloads, deletes));
        Assert.True(genel.GenelKontrol.enabled);
    }

    [Fact]
    public void Callback_receivers_get_every_phase_until_removed()
    {
        var player = new Player(input);
        var receiver = new Receiver();
        player.PlayerMain.AddCallbacks(receiver);
        player.PlayerMain.AddCallbacks(receiver); // once only
        player.Enable();

        script.Tap("<Keyboard>/f");
        Frame();
        // The first frame presses the key and gives Started and Performed; this second one
        // releases it and gives Canceled. If the repeated AddCallbacks counted, the list would
        // hold six entries.
        Frame();
        Assert.Equal(["PackingButton Started", "PackingButton Performed", "PackingButton Canceled"], receiver.Calls);

        // Passing null removes the registered receiver and adds none, so the next tap leaves the
        // list at three.
        player.PlayerMain.SetCallbacks(null);
        script.Tap("<Keyboard>/f");
        Frame();
        Assert.Equal(3, receiver.Calls.Count);
    }

    [Fact]
    public void Dispose_disables_and_detaches_the_actions()
    {
        var player = new Player(input);
        int packs = 0;
        player.PlayerMain.PackingButton.performed += _ => packs++;
        player.Enable();
        // W is held and stays down over Dispose, so the zero read from Move afterwards comes from
        // the disabled action and not from a released key.
        script.Hold("<Keyboard>/w");
        Frame();

        player.Dispose();
        script.Tap("<Keyboard>/f");
        Frame();

        Assert.Equal(0, packs);
        Assert.False(player.PlayerMain.enabled);
        Assert.Equal(Vector2.Zero, player.PlayerMain.Move.ReadValue<Vector2>());
        Assert.Throws<ObjectDisposedException>(() => player.Enable());
    }

    /// <summary>
    /// Each row renames one thing, and the last column is the name that can then no longer be
    /// found. In the third row both actions are present but the map is not, so the error has to
    /// name the map.
    /// </summary>
    [Theory]
    [InlineData("GenelKontrol", "Reload", "Delete", "ReloadScene")]
    [InlineData("GenelKontrol", "ReloadScene", "Remove", "Delete")]
    [InlineData("Kontrol", "ReloadScene", "Delete", "GenelKontrol")]
    public void Genel_without_its_map_or_an_action_fails_naming_it(string map, string first, string second, string missing)
    {
        string json = $$"""
            { "name": "Genel", "maps": [ { "name": "{{map}}", "actions": [ { "name": "{{first}}", "type": "Button" }, { "name": "{{second}}", "type": "Button" } ], "bindings": [] } ], "controlSchemes": [] }
            """;
        var error = Assert.Throws<InputNotFoundException>(() => new Genel(input, json));
        Assert.Equal(missing, error.MissingName);
        Assert.Contains($"'{missing}'", error.Message);
    }

    [Fact]
    public void Player_without_an_action_fails_naming_it()
    {
        // PackingButton is the only one of the four actions left out, so it's the name the error
        // must carry.
        string json = """
            { "name": "Player", "maps": [ { "name": "PlayerMain", "actions": [ { "name": "FirstTouch" }, { "name": "Move" }, { "name": "Click" } ], "bindings": [] } ], "controlSchemes": [] }
            """;
        var error = Assert.Throws<InputNotFoundException>(() => new Player(input, json));
        Assert.Equal("PackingButton", error.MissingName);
    }

    /// <summary>
    /// Logs each callback as the action's name and its phase, in the order of arrival, so that a
    /// test can compare the whole sequence at once.
    /// </summary>
    private sealed class Receiver : IPlayerMainActions
    {
        public List<string> Calls { get; } = new();
        public void OnFirstTouch(InputAction.CallbackContext context) => Calls.Add("FirstTouch " + context.Phase);
        public void OnMove(InputAction.CallbackContext context) => Calls.Add("Move " + context.Phase);
        public void OnPackingButton(InputAction.CallbackContext context) => Calls.Add("PackingButton " + context.Phase);
        public void OnClick(InputAction.CallbackContext context) => Calls.Add("Click " + context.Phase);
    }
}
