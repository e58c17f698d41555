/*
 * Checks the scripted input backend, which plays held keys and set values into the input system
 * one frame at a time. A script is queued first, then each Frame call applies it, and the controls
 * are read after that frame.
 */
using System.Numerics;
using Harvester.Platform.Input;

namespace Harvester.Platform.Tests.Input;

public class ScriptedInputBackendTests
{
    [Fact]
    public void Held_controls_last_the_given_frames_then_return_to_rest()
    {
        var f = new InputFixture();
        var w = f.Input.Keyboard["w"];
        var stick = f.Input.Gamepad.LeftStick;
        f.Script.Hold("<Keyboard>/w", frames: 2).Set("<Gamepad>/leftStick", new Vector2(0.05f, 0f));

        var held = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            f.Frame();
            held.Add(w.IsPressed);
        }

        Assert.Equal([true, true, false, false], held);
        Assert.Equal(new Vector2(0.05f, 0f), stick.ReadVector2()); // written as given, no dead zone
        // The key's two frames are over, but Set has no frame count, so the stick alone keeps the
        // script holding until ReleaseAll.
        Assert.True(f.Script.IsHolding);
        f.Script.ReleaseAll();
        f.Frame();
        Assert.Equal(Vector2.Zero, stick.ReadVector2());
        Assert.False(f.Script.IsHolding);
    }

    [Fact]
    public void Bad_scripts_fail_at_once()
    {
        var f = new InputFixture();
        Assert.Throws<InputNotFoundException>(() => f.Script.Hold("<Keyboard>/nope"));
        Assert.Throws<ArgumentException>(() => f.Script.Hold("<Mouse>/position"));
        Assert.Throws<ArgumentException>(() => f.Script.Set("<Keyboard>/w", Vector2.One));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Script.Hold("<Keyboard>/w", frames: 0));
        // The script refuses to write into an input system other than the fixture's own.
        Assert.Throws<ArgumentException>(() => f.Script.WriteDeviceState(new InputSystem()));
    }
}
