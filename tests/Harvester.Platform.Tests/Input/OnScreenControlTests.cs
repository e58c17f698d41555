/*
 * Checks that a value sent through an on-screen control reaches the virtual gamepad only on the
 * next input update, and that unusable paths and values throw. The first test watches an action
 * through a fixture, while the others read controls of a bare InputSystem. The order is send,
 * Update, then read, because a sent value is held back until the update.
 */
using System.Numerics;
using Harvester.Platform.Input;

namespace Harvester.Platform.Tests.Input;

public class OnScreenControlTests
{
    [Fact]
    public void Writes_into_the_left_stick_on_the_next_update_and_releases_with_zero()
    {
        var f = new InputFixture();
        var counts = InputFixture.Count(f.Move);
        f.Move.Enable();
        var stick = new OnScreenControl(f.Input, "<Gamepad>/leftStick");

        stick.SendValueToControl(new Vector2(0.6f, -0.8f));
        Assert.Equal(Vector2.Zero, f.Move.ReadValue<Vector2>());
        f.Input.Update();
        Assert.Equal(new Vector2(0.6f, -0.8f), f.Move.ReadValue<Vector2>());
        Assert.Same(f.Input.VirtualGamepad.LeftStick, stick.Control);

        stick.SendValueToControl(Vector2.Zero);
        f.Input.Update();
        Assert.Equal(Vector2.Zero, f.Move.ReadValue<Vector2>());
        // One push and one return to zero must count as one performed and one canceled, so the
        // zero ends the action instead of performing it again.
        Assert.Equal((1, 1), (counts.Performed, counts.Canceled));
    }

    [Fact]
    public void Changing_the_path_releases_the_old_control()
    {
        var input = new InputSystem();
        var stick = new OnScreenControl(input, "<Gamepad>/leftStick");
        stick.SendValueToControl(Vector2.UnitX);
        input.Update();

        // No zero is ever sent to the left stick; changing the path has to release it, or it would
        // stay at (1, 0).
        stick.ControlPath = "<Gamepad>/rightStick";
        stick.SendValueToControl(Vector2.UnitY);
        input.Update();

        Assert.Equal(Vector2.Zero, input.VirtualGamepad.LeftStick.ReadVector2());
        Assert.Equal(Vector2.UnitY, input.VirtualGamepad.RightStick.ReadVector2());
        // The write lands on the virtual gamepad alone, so the ordinary one still reads zero.
        Assert.Equal(Vector2.Zero, input.Gamepad.RightStick.ReadVector2());
    }

    [Fact]
    public void Bad_paths_and_values_are_clear_errors()
    {
        var input = new InputSystem();
        Assert.Throws<ArgumentException>(() => new OnScreenControl(input, "<Keyboard>/w"));
        Assert.Throws<InputNotFoundException>(() => new OnScreenControl(input, "<Gamepad>/thirdStick"));

        // A control may be built without a path; only sending through it fails.
        var unset = new OnScreenControl(input);
        Assert.Throws<InvalidOperationException>(() => unset.SendValueToControl(Vector2.One));

        var stick = new OnScreenControl(input, "<Gamepad>/leftStick");
        Assert.Throws<ArgumentOutOfRangeException>(() => stick.SendValueToControl(new Vector2(float.NaN, 0f)));
        Assert.Throws<InvalidOperationException>(() => stick.SendValueToControl(1f));

        var button = new OnScreenControl(input, "<Gamepad>/buttonSouth");
        button.SendValueToControl(1f);
        input.Update();
        // The paths buttonSouth and a lead to the same button.
        Assert.True(input.VirtualGamepad.GetControl("a").IsPressed);
    }
}
