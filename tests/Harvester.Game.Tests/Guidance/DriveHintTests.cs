/*
 * Runs the first level with a scripted input backend and checks the drive hint: the device panel
 * it shows, its text, the lit key, and its disappearance once the player drives. Both tests start
 * from FirstLaunch, then script some input and advance frames before reading the hint. The order
 * matters, because a reading taken before the frames have run would still show the earlier state.
 */
using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Guidance;
using Harvester.Platform.Input;

namespace Harvester.Game.Tests.Guidance;

/// <summary>The first-launch animation shows how to drive with whichever device gave input last.</summary>
public class DriveHintTests
{
    private static (GameWorld World, DriveHint Hint, ScriptedInputBackend Input) FirstLaunch()
    {
        var world = new GameWorld();
        var input = new ScriptedInputBackend(world.Engine.Input);
        world.Engine.InputBackend = input;
        world.StartLevel(1);
        world.Frames(2);
        var startAnim = world.Engine.Objects.FindWithTag(Tags.StartAnim);
        Assert.NotNull(startAnim);
        return (world, startAnim.GetComponent<DriveHint>()!, input);
    }

    [Fact]
    public void Before_any_input_the_keys_show_and_they_are_pressed_in_turn()
    {
        var (world, hint, _) = FirstLaunch();
        Assert.Equal(DriveHint.Device.Keyboard, hint.Shown);
        Assert.True(hint.KeyboardHint!.ActiveInHierarchy);
        Assert.False(hint.MouseHint!.ActiveInHierarchy);
        Assert.Equal("Press W A S D to drive", hint.Text!.Text);

        var lit = new HashSet<int>();
        // Covers one turn through the four keys at 0.02 seconds a frame. The cast drops a fraction
        // of a frame per key, at most four frames in all, and the four extra frames make up for
        // it.
        for (int f = 0; f < 4 * (int)(DriveHint.KeySeconds / 0.02f) + 4; f++)
        {
            world.Frames(1);
            // FindIndex gives -1 when no key has the pressed colour. That -1 would enter the set
            // and fail the comparison below, so a frame with no key lit is caught too.
            lit.Add(Array.FindIndex(hint.Keys, k => k!.Color == hint.KeyPressedColor));
        }
        Assert.Equal(new HashSet<int> { 0, 1, 2, 3 }, lit);
    }

    [Fact]
    public void The_hint_follows_the_device_that_spoke_last_and_goes_with_the_first_drive()
    {
        var (world, hint, input) = FirstLaunch();

        input.Set("<Mouse>/position", new Vector2(400f, 300f), 1);
        world.Frames(1);
        input.Set("<Mouse>/position", new Vector2(430f, 320f), 1);
        world.Frames(2);
        Assert.Equal(DriveHint.Device.Mouse, hint.Shown);
        Assert.True(hint.MouseHint!.ActiveInHierarchy);
        Assert.Equal("Click and drag to drive", hint.Text!.Text);
        Assert.NotEqual(Vector2.Zero, hint.MouseIcon!.AnchoredPosition);

        input.Hold("<Gamepad>/buttonSouth", 2);
        world.Frames(3);
        Assert.Equal(DriveHint.Device.Gamepad, hint.Shown);
        Assert.True(hint.GamepadHint!.ActiveInHierarchy);
        Assert.False(hint.KeyboardHint!.ActiveInHierarchy);

        input.Hold("<Keyboard>/f", 2); // a key that does not drive
        world.Frames(3);
        Assert.Equal(DriveHint.Device.Keyboard, hint.Shown);

        // W does drive, so the object with the start animation tag must be gone two frames later.
        input.Hold("<Keyboard>/w", 2);
        world.Frames(2);
        Assert.Null(world.Engine.Objects.FindWithTag(Tags.StartAnim));
    }
}
