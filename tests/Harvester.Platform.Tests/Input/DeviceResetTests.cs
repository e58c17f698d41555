/*
 * Checks that ResetDevice releases whatever a device holds down, and that actions see this as an
 * ordinary release in the next Update. A reset does not clear everything: the mouse keeps its
 * pointer position. Each input system accepts only its own devices.
 */
using System.Numerics;
using Harvester.Platform.Input;

namespace Harvester.Platform.Tests.Input;

public class DeviceResetTests
{
    [Fact]
    public void Touchscreen_reset_ends_the_touch_so_nothing_stays_pressed()
    {
        var f = new InputFixture();
        var counts = InputFixture.Count(f.Click);
        f.Click.Enable();
        f.Input.Touchscreen.SetPrimaryTouch(true, new Vector2(50f, 60f));
        // Numbered touches are set apart from the primary touch, which drives Press. The count of
        // 2 below comes from touches 0 and 3; the primary touch adds nothing to it.
        f.Input.Touchscreen.SetTouch(0, true, new Vector2(50f, 60f));
        f.Input.Touchscreen.SetTouch(3, true, new Vector2(5f, 6f));
        f.Input.Update();
        Assert.True(f.Click.IsPressed());
        Assert.Equal(2, f.Input.Touchscreen.ActiveTouchCount);

        f.Input.ResetDevice(f.Input.Touchscreen);
        f.Input.Update();

        Assert.False(f.Click.IsPressed());
        Assert.True(f.Click.WasReleasedThisFrame());
        Assert.Equal(1, counts.Canceled);
        Assert.False(f.Input.Touchscreen.Press.IsPressed);
        Assert.Equal(0, f.Input.Touchscreen.ActiveTouchCount);

        // One more update shows that the release is reported once and the touch does not come
        // back.
        f.Input.Update();
        Assert.False(f.Click.IsPressed());
        Assert.Equal(1, counts.Canceled);
    }

    [Fact]
    public void Mouse_reset_releases_buttons_but_keeps_the_pointer()
    {
        var input = new InputSystem();
        input.Mouse.SetPosition(new Vector2(100f, 200f));
        input.Mouse.SetButton("rightButton", true);
        input.Update();

        input.ResetDevice(input.Mouse);
        input.Update();

        Assert.False(input.Mouse.RightButton.IsPressed);
        Assert.Equal(new Vector2(100f, 200f), input.Mouse.Position.ReadVector2());
        // The reset must not look like pointer movement, so delta reads zero.
        Assert.Equal(Vector2.Zero, input.Mouse.GetControl("delta").ReadVector2());
    }

    [Fact]
    public void Resetting_a_device_of_another_input_system_is_refused()
    {
        var input = new InputSystem();
        // The touchscreen is of the right type but belongs to a second system, so ownership
        // decides, not the kind of device.
        Assert.Throws<ArgumentException>(() => input.ResetDevice(new InputSystem().Touchscreen));
    }
}
