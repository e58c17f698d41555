using System.Numerics;
using Harvester.Platform.Input;

namespace Harvester.Platform.Tests.Input;

/// <summary>Presses and releases written between two updates are spread over updates, so none is lost.</summary>
public class InFrameTapTests
{
    // Each string is what the backend writes before one update ("d" down, "u" up); the expected
    // pressed states are those of the successive updates.
    [Theory]
    [InlineData(new[] { "du", "", "" }, new[] { true, false, false })]          // a tap inside one frame
    [InlineData(new[] { "dudu", "", "", "" }, new[] { true, false, true, false })] // a double tap
    [InlineData(new[] { "d", "ud", "d", "u" }, new[] { true, false, true, false })] // let go and pressed again in one frame
    [InlineData(new[] { "du", "u", "d" }, new[] { true, false, true })]          // the window's own "up" after the tap
    [InlineData(new[] { "dd", "d", "u" }, new[] { true, true, false })]          // a held button is not queued
    public void Every_press_and_release_is_seen_by_one_update(string[] frames, bool[] pressed)
    {
        var input = new InputSystem();
        var button = input.Mouse.LeftButton;
        var seen = new List<bool>();
        int presses = 0, releases = 0;
        foreach (var writes in frames)
        {
            foreach (char w in writes) input.Mouse.SetButton("leftButton", w == 'd');
            input.Update();
            seen.Add(button.IsPressed);
            if (button.WasPressedThisFrame) presses++;
            if (button.WasReleasedThisFrame) releases++;
        }
        Assert.Equal(pressed, seen);
        int rises = Enumerable.Range(0, pressed.Length).Count(i => pressed[i] && (i == 0 || !pressed[i - 1]));
        int falls = Enumerable.Range(1, pressed.Length - 1).Count(i => !pressed[i] && pressed[i - 1]);
        Assert.Equal(rises, presses);
        Assert.Equal(falls, releases);
    }

    [Fact]
    public void A_key_tap_and_a_touch_tap_inside_one_frame_perform_a_button_action()
    {
        var f = new InputFixture();
        var counts = InputFixture.Count(f.Click);
        f.Click.Enable();

        f.Input.Touchscreen.SetPrimaryTouch(true, new Vector2(10f, 10f));
        f.Input.Touchscreen.SetPrimaryTouch(false, new Vector2(10f, 10f));
        f.Input.Update();
        Assert.True(f.Click.WasPressedThisFrame());
        f.Input.Update();
        Assert.True(f.Click.WasReleasedThisFrame());
        Assert.Equal(1, counts.Performed);

        f.Input.Keyboard.SetKey("space", true);
        f.Input.Keyboard.SetKey("space", false);
        f.Input.Update();
        Assert.True(f.Input.Keyboard.GetControl("space").WasPressedThisFrame);
        f.Input.Update();
        Assert.False(f.Input.Keyboard.GetControl("space").IsPressed);
    }

    [Fact]
    public void A_reset_drops_the_queued_changes()
    {
        var input = new InputSystem();
        input.Mouse.SetButton("leftButton", true);
        input.Mouse.SetButton("leftButton", false);
        input.Mouse.SetButton("leftButton", true);
        input.ResetDevice(input.Mouse);
        for (int i = 0; i < 3; i++)
        {
            input.Update();
            Assert.False(input.Mouse.LeftButton.IsPressed);
        }
    }
}
