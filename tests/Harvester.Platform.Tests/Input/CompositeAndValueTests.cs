/*
 * Checks what value actions read and which callbacks they raise, mostly through the fixture's Move
 * action, which a gamepad stick and a WASD composite both drive. The cases follow a value from the
 * device through composite, dead zone and choice between bindings to ReadValue, and then cover the
 * started, performed and canceled sequence, disabling, and input already held at enable. Scripted
 * input needs Frame to be written to the devices, while input set on a device directly needs only
 * Input.Update.
 */
using System.Numerics;
using Harvester.Platform.Input;

namespace Harvester.Platform.Tests.Input;

public class CompositeAndValueTests
{
    /// <summary>
    /// One over the square root of two: the length of each component when (1, 1) is scaled to
    /// length 1.
    /// </summary>
    private const float Diagonal = 0.70710677f;

    /// <summary>
    /// Opposite keys cancel before the length is normalised: "w,a,d" sums to x = -1 + 1 = 0 and y =
    /// 1, which already has length 1. "w,s" sums to zero and must stay zero.
    /// </summary>
    [Theory]
    [InlineData("w", 0f, 1f)]
    [InlineData("s", 0f, -1f)]
    [InlineData("a", -1f, 0f)]
    [InlineData("d", 1f, 0f)]
    [InlineData("w,d", Diagonal, Diagonal)]
    [InlineData("s,a", -Diagonal, -Diagonal)]
    [InlineData("w,s", 0f, 0f)]
    [InlineData("w,a,d", 0f, 1f)]
    [InlineData("", 0f, 0f)]
    public void Wasd_composite_gives_direction_with_diagonals_normalised(string keys, float x, float y)
    {
        var f = new InputFixture();
        f.Move.Enable();
        // RemoveEmptyEntries makes the "" row hold no key at all instead of the invalid path
        // "<Keyboard>/".
        foreach (var key in keys.Split(',', StringSplitOptions.RemoveEmptyEntries)) f.Script.Hold("<Keyboard>/" + key);
        f.Frame();

        var value = f.Move.ReadValue<Vector2>();
        Assert.Equal(x, value.X, 5);
        Assert.Equal(y, value.Y, 5);
    }

    [Fact]
    public void Stick_and_keyboard_drive_one_action_and_the_larger_magnitude_wins()
    {
        var f = new InputFixture();
        f.Move.Enable();
        var pad = new OnScreenControl(f.Input, "<Gamepad>/leftStick");

        // The on-screen control writes to the virtual gamepad, as the ActiveControl check at the
        // end shows, and its 0.3 arrives unscaled, unlike the physical stick in the next test.
        pad.SendValueToControl(new Vector2(0.3f, 0f));
        f.Frame();
        Assert.Equal(new Vector2(0.3f, 0f), f.Move.ReadValue<Vector2>());

        f.Script.Hold("<Keyboard>/w");
        f.Frame();
        // The key's vector has length 1 against the stick's 0.3, so it replaces the stick's value
        // rather than being added to it.
        Assert.Equal(new Vector2(0f, 1f), f.Move.ReadValue<Vector2>());
        Assert.Same(f.Input.Keyboard["w"], f.Move.ActiveControl);

        f.Script.Release("<Keyboard>/w");
        f.Frame();
        // The stick value was sent once and is still held by the virtual pad, so it takes over
        // again as soon as the key is up.
        Assert.Equal(new Vector2(0.3f, 0f), f.Move.ReadValue<Vector2>());
        Assert.Same(f.Input.VirtualGamepad.LeftStick, f.Move.ActiveControl);
    }

    [Fact]
    public void Physical_gamepad_stick_feeds_the_same_binding_through_its_dead_zone()
    {
        var f = new InputFixture();
        f.Move.Enable();

        // The vector's length is about 0.07, which falls inside the dead zone and reads as exactly
        // zero.
        f.Input.Gamepad.SetStick("leftStick", new Vector2(0.05f, 0.05f));
        f.Input.Update();
        Assert.Equal(Vector2.Zero, f.Move.ReadValue<Vector2>());

        // Near the end of its travel the stick already reads as full: 0.95 becomes 1, with the
        // sign kept.
        f.Input.Gamepad.SetStick("leftStick", new Vector2(0f, -0.95f));
        f.Input.Update();
        Assert.Equal(new Vector2(0f, -1f), f.Move.ReadValue<Vector2>());

        // Between the two limits the value is rescaled, not passed through: 0.525 reads as 0.5.
        f.Input.Gamepad.SetStick("leftStick", new Vector2(0.525f, 0f));
        f.Input.Update();
        Assert.Equal(0.5f, f.Move.ReadValue<Vector2>().X, 5);
    }

    [Fact]
    public void Value_action_starts_performs_on_each_change_and_cancels_at_zero()
    {
        var f = new InputFixture();
        var counts = InputFixture.Count(f.Move);
        f.Move.Enable();

        f.Script.Hold("<Keyboard>/w");
        f.Frame();
        f.Frame(); // unchanged: no new performed
        // Adding d turns (0, 1) into the diagonal, a changed value and so a second performed
        // without another started.
        f.Script.Hold("<Keyboard>/d");
        f.Frame();
        // Both keys go up in one frame, so the value drops straight to zero and ends in a single
        // canceled.
        f.Script.ReleaseAll();
        f.Frame();

        Assert.Equal(
            [InputActionPhase.Started, InputActionPhase.Performed, InputActionPhase.Performed, InputActionPhase.Canceled],
            counts.Phases);
        Assert.Equal(InputActionPhase.Waiting, f.Move.Phase);
        Assert.Equal(Vector2.Zero, f.Move.ReadValue<Vector2>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pointer_position_comes_from_mouse_or_touch(bool touch)
    {
        var f = new InputFixture();
        f.Pointer.Enable();
        var at = new Vector2(320f, 180f);
        if (touch) f.Input.Touchscreen.SetPrimaryTouch(true, at);
        else f.Input.Mouse.SetPosition(at);
        f.Input.Update();

        Assert.Equal(at, f.Pointer.ReadValue<Vector2>());
    }

    [Fact]
    public void Disabled_action_reads_zero_and_raises_nothing()
    {
        var f = new InputFixture();
        var counts = InputFixture.Count(f.Move);
        f.Move.Enable();
        f.Script.Hold("<Keyboard>/w");
        f.Frame();
        Assert.True(f.Move.IsPressed());

        // w is still held here, yet the action must read zero; pressing d afterwards must raise no
        // callback either.
        f.Move.Disable();
        f.Script.Hold("<Keyboard>/d");
        f.Frames(3);

        Assert.Equal(Vector2.Zero, f.Move.ReadValue<Vector2>());
        Assert.False(f.Move.IsPressed());
        Assert.False(f.Move.WasPressedThisFrame());
        Assert.Equal(InputActionPhase.Disabled, f.Move.Phase);
        // The interaction in progress when disabling ends with one canceled; nothing after that.
        Assert.Equal((1, 1, 1), (counts.Started, counts.Performed, counts.Canceled));
    }

    [Fact]
    public void Initial_state_check_picks_up_held_input_at_enable()
    {
        var f = new InputFixture();
        f.Script.Hold("<Keyboard>/w").Hold("<Mouse>/leftButton");
        // This frame puts the held state on the devices while both actions are still disabled.
        f.Frame();

        var counts = InputFixture.Count(f.Move);
        f.Move.Enable();
        f.Click.Enable();
        // Read before the next update: Enable itself has picked up the held key, because Move has
        // initialStateCheck set to true in the document. Click has it set to false.
        Assert.Equal(new Vector2(0f, 1f), f.Move.ReadValue<Vector2>());

        f.Frame();
        Assert.Equal(1, counts.Performed);
        Assert.Equal(new Vector2(0f, 1f), counts.LastPerformed);
        // Without the check, a button already down at enable is not a press.
        Assert.False(f.Click.IsPressed());
        Assert.False(f.Click.WasPressedThisFrame());

        // A button that was down at enable has to be seen up first; only the next press counts.
        f.Script.Release("<Mouse>/leftButton");
        f.Frame();
        f.Script.Hold("<Mouse>/leftButton");
        f.Frame();
        Assert.True(f.Click.WasPressedThisFrame());
    }

    [Fact]
    public void Reading_the_wrong_value_type_is_a_clear_error()
    {
        var f = new InputFixture();
        // The type is checked even though the action was never enabled, and the message names the
        // action.
        var error = Assert.Throws<InvalidOperationException>(() => f.Move.ReadValue<float>());
        Assert.Contains("Drive/Move", error.Message);
        Assert.Throws<InvalidOperationException>(() => f.Click.ReadValue<Vector2>());
        Assert.Throws<InvalidOperationException>(() => f.Click.ReadValue<int>());
        // The matching type on a disabled button gives 0 instead of an error.
        Assert.Equal(0f, f.Click.ReadValue<float>());
    }

    [Fact]
    public void Composite_mode_1_leaves_the_diagonal_unnormalised()
    {
        // Only the up and right parts are given; the composite works without the other two. In
        // this mode up and right together give (1, 1), where the default mode gives about (0.707,
        // 0.707).
        var f = new InputFixture(AssetJson.Doc(
            """{ "name": "A", "type": "Value", "expectedControlType": "Vector2" }""",
            """
            { "name": "", "path": "2DVector(mode=1)", "action": "A", "isComposite": true },
            { "name": "up", "path": "<Keyboard>/upArrow", "action": "A", "isPartOfComposite": true },
            { "name": "right", "path": "<Keyboard>/rightArrow", "action": "A", "isPartOfComposite": true }
            """));
        var action = f.Action("A");
        action.Enable();
        f.Script.Hold("<Keyboard>/upArrow").Hold("<Keyboard>/rightArrow");
        f.Frame();

        Assert.Equal(new Vector2(1f, 1f), action.ReadValue<Vector2>());
    }
}
