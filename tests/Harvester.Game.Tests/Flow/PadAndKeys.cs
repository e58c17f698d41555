using System.Numerics;
using Harvester.Platform.Input;

namespace Harvester.Game.Tests.Flow;

/// <summary>Keyboard and gamepad presses through the engine's own devices, as a player would make them.</summary>
internal sealed class PadAndKeys(GameWorld world)
{
    private Keyboard Keyboard => world.Engine.Input.Keyboard;
    private Gamepad Pad => world.Engine.Input.Gamepad;

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Key(string key) => world.Tap(key);

    /// <summary>Presses and releases a gamepad button over two frames.</summary>
    public void Button(string button)
    {
        Pad.SetButton(button, true);
        world.Frames(1);
        Pad.SetButton(button, false);
        world.Frames(1);
    }

    /// <summary>Pushes a two-axis control ("dpad", "leftStick") for a frame, then lets it go.</summary>
    public void Push(string stick, float x, float y)
    {
        Pad.SetStick(stick, new Vector2(x, y));
        world.Frames(1);
        Pad.SetStick(stick, Vector2.Zero);
        world.Frames(1);
    }

    /// <summary>The name of the focused button, or null.</summary>
    public string? Focused => world.Engine.Ui.Focus.Focused?.Name;

    public string? FocusedParent => world.Engine.Ui.Focus.Focused?.SceneObject.Parent?.Name;
}
