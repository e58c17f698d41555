/*
 * Checks how control paths are turned into controls and how devices treat names they cannot set.
 * ResolveControl has three outcomes: a control for a known path, null for a well-formed path that
 * matches nothing, and ArgumentException for a malformed one. The remaining tests cover the device
 * setters and the controls that are computed from others.
 */
using Harvester.Platform.Input;

namespace Harvester.Platform.Tests.Input;

public class ControlPathTests
{
    /// <summary>
    /// The second value is the control's own Path, so the rows also pin aliases: "digit1" leads to
    /// "1", and "primaryTouch/position" to "position".
    /// </summary>
    [Theory]
    [InlineData("<Touchscreen>/Press", "<Touchscreen>/press")]
    [InlineData("<touchscreen>/PRESS", "<Touchscreen>/press")]
    [InlineData("<KEYBOARD>/W", "<Keyboard>/w")]
    [InlineData("<Keyboard>/Delete", "<Keyboard>/delete")]
    [InlineData("<mouse>/LeftButton", "<Mouse>/leftButton")]
    [InlineData("<Gamepad>/LEFTSTICK", "<Gamepad>/leftStick")]
    [InlineData("<Touchscreen>/primaryTouch/position", "<Touchscreen>/position")]
    [InlineData("/Mouse/position", "<Mouse>/position")]
    [InlineData("<Keyboard>/digit1", "<Keyboard>/1")]
    public void Paths_resolve_ignoring_letter_case(string path, string canonical)
    {
        var input = new InputSystem();
        Assert.Equal(canonical, input.ResolveControl(path)?.Path);
    }

    [Fact]
    public void A_gamepad_path_reaches_the_physical_and_the_virtual_pad()
    {
        var input = new InputSystem();
        var found = new List<InputControl>();
        input.ResolveControls("<Gamepad>/leftStick", found);
        // Order counts: the physical pad comes first, and it is the one ResolveControl returns for
        // the same path. The virtual pad can be reached alone through its device name.
        Assert.Equal([input.Gamepad.LeftStick, input.VirtualGamepad.LeftStick], found);
        Assert.Same(input.Gamepad.LeftStick, input.ResolveControl("<Gamepad>/leftStick"));
        Assert.Same(input.VirtualGamepad.LeftStick, input.ResolveControl("/VirtualGamepad/leftStick"));
    }

    [Fact]
    public void Unknown_controls_resolve_to_nothing()
    {
        var input = new InputSystem();
        Assert.Null(input.ResolveControl("<Keyboard>/wq"));
        Assert.Null(input.ResolveControl("<Joystick>/trigger"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Keyboard/w")]
    [InlineData("<Keyboard>")]
    [InlineData("<Keyboard>/")]
    [InlineData("<>/w")]
    [InlineData("<Keyboard>w")]
    public void Malformed_paths_are_rejected(string path)
    {
        var input = new InputSystem();
        Assert.Throws<ArgumentException>(() => input.ResolveControl(path));
    }

    [Fact]
    public void Device_setters_reject_unknown_or_wrong_kind_controls()
    {
        var input = new InputSystem();
        var missing = Assert.Throws<InputNotFoundException>(() => input.Keyboard.SetKey("wq", true));
        // A missing name and a control of the wrong kind raise different exceptions; Assert.Throws
        // accepts only the exact type.
        Assert.Equal("wq", missing.MissingName);
        // anyKey exists but follows the other keys, so it cannot be set itself.
        Assert.Throws<ArgumentException>(() => input.Keyboard.SetKey("anyKey", true));
        Assert.Throws<ArgumentException>(() => input.Gamepad.SetStick("buttonSouth", System.Numerics.Vector2.One));
        Assert.Throws<ArgumentException>(() => input.Mouse.SetButton("position", true));
    }

    [Fact]
    public void Synthetic_keys_follow_the_real_ones()
    {
        var input = new InputSystem();
        input.Keyboard.SetKey("rightShift", true);
        input.Mouse.AddScroll(1.5f);
        // Scroll written between two updates adds up: 1.5 + 1 = 2.5.
        input.Mouse.AddScroll(1f);
        input.Update();
        Assert.True(input.Keyboard["shift"].IsPressed);
        Assert.True(input.Keyboard["anyKey"].WasPressedThisFrame);
        Assert.Equal(2.5f, input.Mouse.Scroll.ReadFloat());

        // With no new scroll written, this update returns the value to 0.
        input.Update();
        Assert.Equal(0f, input.Mouse.Scroll.ReadFloat());
    }
}
