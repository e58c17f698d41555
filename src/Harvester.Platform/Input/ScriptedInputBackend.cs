using System.Numerics;

namespace Harvester.Platform.Input;

/// <summary>
/// Input from a script instead of hardware, for tests and the autoplay bot: hold keys and buttons or set
/// values on controls for a number of coming frames. Each <see cref="WriteDeviceState"/> writes what is
/// held; when an entry runs out, its control is written back to rest once. Values are written as given
/// (no stick dead zone).
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    /// <summary>Hold until released.</summary>
    public const int Forever = int.MaxValue;

    private readonly InputSystem input;
    private readonly List<Entry> entries = new();
    private readonly List<InputControl> toRelease = new();
    private float scroll;

    public ScriptedInputBackend(InputSystem input)
    {
        ArgumentNullException.ThrowIfNull(input);
        this.input = input;
    }

    /// <summary>Presses a button or key (by path, e.g. "&lt;Keyboard&gt;/w") for the next <paramref name="frames"/> frames.</summary>
    public ScriptedInputBackend Hold(string controlPath, int frames = Forever) => Set(controlPath, new Vector2(1f, 0f), frames, vector: false);

    /// <summary>Presses for exactly one frame.</summary>
    public ScriptedInputBackend Tap(string controlPath) => Hold(controlPath, 1);

    /// <summary>Sets a two-axis control (stick, position) for the next <paramref name="frames"/> frames.</summary>
    public ScriptedInputBackend Set(string controlPath, Vector2 value, int frames = Forever) => Set(controlPath, value, frames, vector: true);

    /// <summary>Sets a one-axis control (trigger, scroll) for the next <paramref name="frames"/> frames.</summary>
    public ScriptedInputBackend Set(string controlPath, float value, int frames = Forever) => Set(controlPath, new Vector2(value, 0f), frames, vector: false);

    /// <summary>Returns the control to rest at the next frame.</summary>
    public ScriptedInputBackend Release(string controlPath)
    {
        var control = Find(controlPath);
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(entries[i].Control, control)) entries.RemoveAt(i);
        }
        toRelease.Add(control);
        return this;
    }

    /// <summary>Returns every scripted control to rest at the next frame.</summary>
    public ScriptedInputBackend ReleaseAll()
    {
        foreach (var entry in entries) toRelease.Add(entry.Control);
        entries.Clear();
        return this;
    }

    /// <summary>Whether anything is still held.</summary>
    public bool IsHolding => entries.Count > 0;

    public void WriteDeviceState(InputSystem target)
    {
        if (!ReferenceEquals(target, input))
            throw new ArgumentException("This scripted backend was made for another input system.", nameof(target));
        foreach (var control in toRelease) InputDevice.WriteValue(control, Vector2.Zero);
        toRelease.Clear();
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            if (entry.FramesLeft == 0)
            {
                entries.RemoveAt(i);
                InputDevice.WriteValue(entry.Control, Vector2.Zero);
                continue;
            }
            InputDevice.WriteValue(entry.Control, entry.Value);
            if (entry.FramesLeft != Forever) entries[i] = entry with { FramesLeft = entry.FramesLeft - 1 };
        }
        if (scroll != 0f)
        {
            input.Mouse.AddScroll(scroll);
            scroll = 0f;
        }
    }

    private ScriptedInputBackend Set(string controlPath, Vector2 value, int frames, bool vector)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        var control = Find(controlPath);
        if (control.IsSynthetic) throw new ArgumentException($"'{control.Path}' is computed by its device and cannot be set.", nameof(controlPath));
        if ((control.Kind == InputControlKind.Vector2) != vector)
            throw new ArgumentException($"'{control.Path}' is a {control.Kind} control; set it with a {(vector ? "float" : "Vector2")}.", nameof(controlPath));
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(entries[i].Control, control)) entries.RemoveAt(i);
        }
        toRelease.Remove(control);
        entries.Add(new Entry(control, value, frames));
        return this;
    }

    /// <summary>The path's control on a physical device (the virtual gamepad belongs to on-screen controls).</summary>
    private InputControl Find(string controlPath)
    {
        var path = ControlPath.Parse(controlPath);
        foreach (var device in input.Devices)
        {
            if (!device.IsVirtual && path.SelectsDevice(device) && device.TryGetControl(path.Control, out var control)) return control;
        }
        throw new InputNotFoundException($"No device has a control at '{controlPath}'.", controlPath, nameof(controlPath));
    }

    private readonly record struct Entry(InputControl Control, Vector2 Value, int FramesLeft);
}
