using System.Numerics;

namespace Harvester.Platform.Input;

/// <summary>
/// Lets a UI element act as a device control: values sent here are written into the named control of
/// the input system's virtual gamepad (e.g. "&lt;Gamepad&gt;/leftStick"), so actions bound to that path
/// see them from the next <see cref="InputSystem.Update"/>. Sending zero releases the control.
/// </summary>
public sealed class OnScreenControl
{
    private readonly InputSystem input;
    private string? controlPath;
    private InputControl? control;

    public OnScreenControl(InputSystem input, string? controlPath = null)
    {
        ArgumentNullException.ThrowIfNull(input);
        this.input = input;
        ControlPath = controlPath;
    }

    /// <summary>
    /// The control to feed: a gamepad control path. Changing it releases the control fed before.
    /// A path that names no gamepad control is an error.
    /// </summary>
    public string? ControlPath
    {
        get => controlPath;
        set
        {
            var next = value is null ? null : Resolve(value);
            if (control is not null && !ReferenceEquals(control, next)) SendDefaultValueToControl();
            controlPath = value;
            control = next;
        }
    }

    /// <summary>The virtual gamepad's control being fed, or null while no path is set.</summary>
    public InputControl? Control => control;

    public void SendValueToControl(Vector2 value)
    {
        var target = Target();
        if (target.Kind != InputControlKind.Vector2)
            throw new InvalidOperationException($"'{target.Path}' takes a float, not a Vector2.");
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            throw new ArgumentOutOfRangeException(nameof(value), $"On-screen control value must be finite; got {value}.");
        InputDevice.WriteValue(target, value);
    }

    public void SendValueToControl(float value)
    {
        var target = Target();
        if (target.Kind == InputControlKind.Vector2)
            throw new InvalidOperationException($"'{target.Path}' takes a Vector2, not a float.");
        if (!float.IsFinite(value))
            throw new ArgumentOutOfRangeException(nameof(value), $"On-screen control value must be finite; got {value}.");
        InputDevice.WriteValue(target, new Vector2(value, 0f));
    }

    /// <summary>Releases the control: writes its rest value (zero).</summary>
    public void SendDefaultValueToControl()
    {
        if (control is not null) InputDevice.WriteValue(control, Vector2.Zero);
    }

    private InputControl Target() =>
        control ?? throw new InvalidOperationException("On-screen control has no control path; set ControlPath first.");

    private InputControl Resolve(string path)
    {
        var parsed = global::Harvester.Platform.Input.ControlPath.Parse(path);
        var pad = input.VirtualGamepad;
        if (!parsed.SelectsDevice(pad))
            throw new ArgumentException($"On-screen controls feed the virtual gamepad; '{path}' is not a gamepad control path.", nameof(path));
        if (!pad.TryGetControl(parsed.Control, out var found))
            throw new InputNotFoundException($"Gamepad has no control '{parsed.Control}' (path '{path}').", parsed.Control, nameof(path));
        return found;
    }
}
