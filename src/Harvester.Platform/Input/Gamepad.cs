using System.Numerics;

namespace Harvester.Platform.Input;

/// <summary>
/// A gamepad: sticks "leftStick", "rightStick" and "dpad" (two-axis), face buttons "buttonSouth",
/// "buttonEast", "buttonWest", "buttonNorth" (also "a", "b", "x", "y"), shoulders, "start", "select",
/// stick presses, and triggers "leftTrigger", "rightTrigger" (0 to 1). The d-pad's directions are buttons of
/// their own too, "dpad/up", "dpad/down", "dpad/left" and "dpad/right", computed from "dpad".
/// </summary>
public sealed class Gamepad : InputDevice
{
    private readonly InputControl dpad, dpadUp, dpadDown, dpadLeft, dpadRight;
    private float deadzoneMin;
    private float deadzoneMax;

    internal Gamepad(string name, bool isVirtual) : base("Gamepad", name, isVirtual)
    {
        LeftStick = AddControl("leftStick", InputControlKind.Vector2);
        RightStick = AddControl("rightStick", InputControlKind.Vector2);
        dpad = AddControl("dpad", InputControlKind.Vector2);
        dpadUp = AddControl("dpad/up", InputControlKind.Button, ControlBehaviour.Synthetic);
        dpadDown = AddControl("dpad/down", InputControlKind.Button, ControlBehaviour.Synthetic);
        dpadLeft = AddControl("dpad/left", InputControlKind.Button, ControlBehaviour.Synthetic);
        dpadRight = AddControl("dpad/right", InputControlKind.Button, ControlBehaviour.Synthetic);
        AddAlias("a", AddControl("buttonSouth", InputControlKind.Button));
        AddAlias("b", AddControl("buttonEast", InputControlKind.Button));
        AddAlias("x", AddControl("buttonWest", InputControlKind.Button));
        AddAlias("y", AddControl("buttonNorth", InputControlKind.Button));
        AddControl("leftShoulder", InputControlKind.Button);
        AddControl("rightShoulder", InputControlKind.Button);
        AddControl("leftStickPress", InputControlKind.Button);
        AddControl("rightStickPress", InputControlKind.Button);
        AddControl("start", InputControlKind.Button);
        AddControl("select", InputControlKind.Button);
        AddControl("leftTrigger", InputControlKind.Axis);
        AddControl("rightTrigger", InputControlKind.Axis);

        // Worn hardware sticks rest a little off centre and rarely reach full deflection; on-screen
        // sticks are exact, so the virtual pad passes values through unchanged.
        if (isVirtual) SetStickDeadzone(0f, 1f);
        else SetStickDeadzone(0.125f, 0.925f);
    }

    public InputControl LeftStick { get; }
    public InputControl RightStick { get; }

    /// <summary>
    /// Sets the radial dead zone applied by <see cref="SetStick"/>: lengths below <paramref name="min"/>
    /// read 0, lengths from min to <paramref name="max"/> are stretched to 0..1, longer ones read 1.
    /// </summary>
    public void SetStickDeadzone(float min, float max)
    {
        if (!(min >= 0f && min < max && max <= 1f))
            throw new ArgumentOutOfRangeException(nameof(min), $"Dead zone needs 0 <= min < max <= 1; got min {min}, max {max}.");
        deadzoneMin = min;
        deadzoneMax = max;
    }

    /// <summary>Records a stick ("leftStick", "rightStick", "dpad") deflection for the next update.</summary>
    public void SetStick(string stick, Vector2 value) =>
        WriteValue(Writable(stick, InputControlKind.Vector2, nameof(stick)), ApplyDeadzone(value));

    public void SetButton(string button, bool down) =>
        WriteValue(Writable(button, InputControlKind.Button, nameof(button)), new Vector2(down ? 1f : 0f, 0f));

    /// <summary>Records a trigger's travel, clamped to 0..1.</summary>
    public void SetTrigger(string trigger, float value) =>
        WriteValue(Writable(trigger, InputControlKind.Axis, nameof(trigger)), new Vector2(Math.Clamp(value, 0f, 1f), 0f));

    private protected override void CommitSynthetic()
    {
        var d = dpad.ReadVector2();
        dpadUp.CommitComputed(Digital(d.Y >= InputControl.DefaultPressPoint));
        dpadDown.CommitComputed(Digital(d.Y <= -InputControl.DefaultPressPoint));
        dpadLeft.CommitComputed(Digital(d.X <= -InputControl.DefaultPressPoint));
        dpadRight.CommitComputed(Digital(d.X >= InputControl.DefaultPressPoint));
    }

    private static Vector2 Digital(bool down) => new(down ? 1f : 0f, 0f);

    private Vector2 ApplyDeadzone(Vector2 value)
    {
        if (deadzoneMin == 0f && deadzoneMax == 1f) return value;
        float length = value.Length();
        if (!(length >= deadzoneMin) || length == 0f) return Vector2.Zero;
        float scaled = Math.Min((length - deadzoneMin) / (deadzoneMax - deadzoneMin), 1f);
        return value * (scaled / length);
    }
}
