/*
 * Checks that a binding can be pointed at another control through the input system's Overrides,
 * keyed by the binding's id, without changing the loaded document. The cases cover an override set
 * while the action is enabled, one set before the document is loaded, and paths that are refused.
 * The last test covers the dpad directions as separate buttons, which the second case relies on
 * when it binds to one.
 */
using System.Numerics;
using Harvester.Platform.Input;

namespace Harvester.Platform.Tests.Input;

public class BindingOverrideTests
{
    /// <summary>
    /// Id of the "up" part of the WASD composite in InputFixture.DriveJson; it must stay equal to
    /// the id written there, or Set would address a different binding.
    /// </summary>
    private static readonly Guid Up = Guid.Parse("00000000-0000-0000-0000-000000000102");

    [Fact]
    public void An_override_moves_a_composite_part_to_another_control_at_once_and_removing_it_restores_the_document()
    {
        var f = new InputFixture();
        f.Move.Enable();
        // Move is already enabled here, so the override has to reach a binding that is in use, not
        // only later ones.
        Assert.True(f.Input.Overrides.Set(Up, "<Keyboard>/upArrow", out var error), error);

        f.Input.Keyboard.SetKey("w", true);
        f.Frame();
        Assert.Equal(Vector2.Zero, f.Move.ReadValue<Vector2>()); // the document's key no longer drives
        f.Input.Keyboard.SetKey("w", false);
        f.Input.Keyboard.SetKey("upArrow", true);
        f.Frame();
        Assert.Equal(new Vector2(0f, 1f), f.Move.ReadValue<Vector2>());
        Assert.Equal("<Keyboard>/w", f.Move.ActionMap.Bindings[2].Path); // the document stays as written
        Assert.Equal("<Keyboard>/upArrow", f.Input.Overrides.PathOf(f.Move.ActionMap.Bindings[2]));

        Assert.True(f.Input.Overrides.Remove(Up));
        // upArrow goes up before w goes down, so the (0, 1) read below can come only from the
        // restored w binding.
        f.Input.Keyboard.SetKey("upArrow", false);
        f.Input.Keyboard.SetKey("w", true);
        f.Frame();
        Assert.Equal(new Vector2(0f, 1f), f.Move.ReadValue<Vector2>());
    }

    [Fact]
    public void A_document_loaded_after_the_override_reads_it_when_enabled()
    {
        var input = new InputSystem();
        Assert.True(input.Overrides.Set(Up, "<Gamepad>/dpad/up", out _));
        var asset = InputActionAsset.FromJson(InputFixture.DriveJson, input);
        var move = asset.FindAction("Move", throwIfNotFound: true)!;
        move.Enable();
        // A dpad vector of (0, 1) presses dpad/up, which feeds the composite's up part and reads
        // back as (0, 1).
        input.Gamepad.SetStick("dpad", new Vector2(0f, 1f));
        input.Update();
        Assert.Equal(new Vector2(0f, 1f), move.ReadValue<Vector2>());
    }

    [Theory]
    [InlineData("w")]                     // no device
    [InlineData("<Keyboard>/noSuchKey")]  // no control
    [InlineData("<Joystick>/trigger")]    // no such device
    public void A_path_that_names_no_control_is_refused_and_changes_nothing(string path)
    {
        var f = new InputFixture();
        Assert.False(f.Input.Overrides.Set(Up, path, out var error));
        Assert.False(string.IsNullOrEmpty(error));
        Assert.Equal(0, f.Input.Overrides.Count);
    }

    [Theory]
    [InlineData(0f, 1f, "dpad/up")]
    [InlineData(0f, -1f, "dpad/down")]
    [InlineData(-1f, 0f, "dpad/left")]
    [InlineData(1f, 0f, "dpad/right")]
    public void Each_dpad_direction_is_a_button_of_its_own(float x, float y, string direction)
    {
        var input = new InputSystem();
        input.Gamepad.SetStick("dpad", new Vector2(x, y));
        input.Update();
        // All four are checked each time, so a direction that also pressed a neighbour would fail.
        foreach (var name in new[] { "dpad/up", "dpad/down", "dpad/left", "dpad/right" })
        {
            var control = input.Gamepad.GetControl(name);
            Assert.Equal(name == direction, control.IsPressed);
            Assert.Equal(name == direction, control.WasPressedThisFrame);
        }
    }
}
