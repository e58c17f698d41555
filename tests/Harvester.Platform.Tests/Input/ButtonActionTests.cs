/*
 * Checks how button actions turn control state into press, hold and release, both through polling
 * (IsPressed, WasPressedThisFrame) and through the callbacks counted by InputFixture.Count. Most
 * tests script a control with Hold or Release and then step frames, since a scripted change
 * reaches an action only when a frame runs. The last two tests cover handlers that misbehave
 * during an update: one throws, the other disposes the asset that owns the action.
 */
using System.Numerics;

namespace Harvester.Platform.Tests.Input;

public class ButtonActionTests
{
    [Theory]
    [InlineData("Reload", "<Keyboard>/q")] // "Press" interaction
    [InlineData("Click", "<Mouse>/leftButton")] // plain Button action
    public void Performed_once_per_press_not_while_held(string actionName, string path)
    {
        var f = new InputFixture();
        var action = f.Action(actionName);
        var counts = InputFixture.Count(action);
        action.Enable();

        f.Script.Hold(path);
        // Five frames with the control down must still give one performed, and no canceled until
        // the release.
        f.Frames(5);
        Assert.Equal(1, counts.Performed);
        Assert.Equal(0, counts.Canceled);

        f.Script.Release(path);
        f.Frames(2);
        Assert.Equal(1, counts.Canceled);

        // The control is down for three of the six frames and up for the rest, so both the second
        // press and its release fall inside this run.
        f.Script.Hold(path, frames: 3);
        f.Frames(6);
        Assert.Equal(2, counts.Performed);
        Assert.Equal(2, counts.Canceled);
    }

    [Fact]
    public void Pressed_and_released_this_frame_hold_for_exactly_one_update()
    {
        var f = new InputFixture();
        f.Reload.Enable();
        var key = f.Input.Keyboard["q"];
        var seen = new List<(bool Pressed, bool Down, bool Released)>();

        // Held for two frames: frame 1 sees the press, frame 2 only the hold, frame 3 the release,
        // and frame 4 nothing. The key itself must report the same edges as the action.
        f.Script.Hold("<Keyboard>/q", frames: 2);
        for (int i = 0; i < 4; i++)
        {
            f.Frame();
            seen.Add((f.Reload.WasPressedThisFrame(), f.Reload.IsPressed(), f.Reload.WasReleasedThisFrame()));
            Assert.Equal(f.Reload.WasPressedThisFrame(), key.WasPressedThisFrame);
            Assert.Equal(f.Reload.WasReleasedThisFrame(), key.WasReleasedThisFrame);
        }

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true), (false, false, false)], seen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Touch_press_and_mouse_button_both_drive_the_click(bool touch)
    {
        var f = new InputFixture();
        var counts = InputFixture.Count(f.Click);
        f.Click.Enable();

        // These setters write to the device directly, so Update alone makes the change visible and
        // the scripted backend takes no part.
        if (touch) f.Input.Touchscreen.SetPrimaryTouch(true, new Vector2(10f, 20f));
        else f.Input.Mouse.SetButton("leftButton", true);
        f.Input.Update();

        Assert.True(f.Click.WasPressedThisFrame());
        Assert.Equal(1, counts.Performed);
        // ActiveControl tells which of the two bindings drove the click; Same compares the control
        // instance, not its path.
        Assert.Same(touch ? f.Input.Touchscreen.Press : f.Input.Mouse.LeftButton, f.Click.ActiveControl);
    }

    [Fact]
    public void Button_held_on_two_devices_releases_only_when_both_are_up()
    {
        var f = new InputFixture();
        var counts = InputFixture.Count(f.Click);
        f.Click.Enable();

        f.Script.Hold("<Mouse>/leftButton");
        f.Frame();
        f.Script.Hold("<Touchscreen>/press");
        f.Frame();
        // The touch is still down, so the action stays pressed and no canceled is raised yet.
        f.Script.Release("<Mouse>/leftButton");
        f.Frame();
        Assert.True(f.Click.IsPressed());
        f.Script.Release("<Touchscreen>/press");
        f.Frame();

        Assert.False(f.Click.IsPressed());
        // The touch that joined an ongoing press adds no second performed, and two releases make
        // one canceled.
        Assert.Equal((1, 1), (counts.Performed, counts.Canceled));
    }

    [Theory]
    [InlineData("Press", 1, 1)]
    [InlineData("Press(pressPoint=0.9)", 1, 1)]
    public void Press_performs_once_on_the_press_at_its_press_point(string interactions, int performedOnPress, int performedAfterRelease)
    {
        var f = new InputFixture(AssetJson.Doc(
            $$"""{ "name": "T", "type": "Button", "interactions": "{{interactions}}" }""",
            """{ "path": "<Gamepad>/rightTrigger", "action": "T" }"""));
        var action = f.Action("T");
        var counts = InputFixture.Count(action);
        action.Enable();

        // 0.7 lies above the press point of plain "Press" but below 0.9, so the state sampled here
        // is what tells the two rows apart. The counts are 1 in both: plain "Press" performs at
        // 0.7 and adds nothing at 1, while 0.9 performs only at 1.
        f.Script.Set("<Gamepad>/rightTrigger", 0.7f);
        f.Frame();
        bool pressedAtPointSeven = action.IsPressed();
        f.Script.Set("<Gamepad>/rightTrigger", 1f);
        f.Frame();
        Assert.Equal(performedOnPress, counts.Performed);
        f.Script.Release("<Gamepad>/rightTrigger");
        f.Frame();
        Assert.Equal(performedAfterRelease, counts.Performed);
        Assert.Equal(!interactions.Contains("0.9"), pressedAtPointSeven);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_other_actions_still_update()
    {
        var f = new InputFixture();
        // The exception must stay inside the update: Frame returns normally and Click, in the same
        // map, still gets its press.
        f.Reload.Performed += _ => throw new InvalidOperationException("boom");
        f.Reload.Enable();
        f.Click.Enable();

        f.Script.Hold("<Keyboard>/q").Hold("<Mouse>/leftButton");
        f.Frame();

        Assert.True(f.Click.WasPressedThisFrame());
        // Exactly one error line is expected, naming the action as map/action and carrying the
        // exception's message.
        var line = Assert.Single(f.Log.Lines, l => l.Level == "error");
        Assert.Contains("Drive/Reload", line.Message);
        Assert.Contains("boom", line.Message);
    }

    [Fact]
    public void Handler_may_disable_and_dispose_the_asset_during_the_update()
    {
        var f = new InputFixture();
        // Disposal happens in the middle of the update that raised the callback, while Move, held
        // through w, belongs to the same asset.
        f.Reload.Performed += _ => f.Asset.Dispose();
        f.Asset.Enable();

        f.Script.Hold("<Keyboard>/q").Hold("<Keyboard>/w");
        f.Frame();
        // A second frame shows that the input system keeps updating after the asset has gone.
        f.Frame();

        Assert.False(f.Move.Enabled);
        Assert.Equal(Vector2.Zero, f.Move.ReadValue<Vector2>());
        Assert.Throws<ObjectDisposedException>(() => f.Asset.Enable());
        Assert.Equal(0, f.Input.EnabledActionCount);
    }
}
