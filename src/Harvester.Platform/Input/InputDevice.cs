using System.Numerics;

namespace Harvester.Platform.Input;

/// <summary>
/// A source of input with named controls. Control names are matched ignoring letter case, so
/// "Press" and "press" name the same control.
/// </summary>
public abstract class InputDevice
{
    private readonly List<InputControl> controls = new();
    private readonly Dictionary<string, InputControl> byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, InputControl>.AlternateLookup<ReadOnlySpan<char>> bySpan;

    private protected InputDevice(string layout, string name, bool isVirtual)
    {
        Layout = layout;
        Name = name;
        IsVirtual = isVirtual;
        bySpan = byName.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>The layout named in control paths: "Keyboard", "Mouse", "Gamepad" or "Touchscreen".</summary>
    public string Layout { get; }

    /// <summary>The device's own name, unique within one input system.</summary>
    public string Name { get; }

    /// <summary>True for the device that on-screen controls write into.</summary>
    public bool IsVirtual { get; }

    public IReadOnlyList<InputControl> Controls => controls;

    public bool TryGetControl(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out InputControl? control) =>
        byName.TryGetValue(name, out control);

    /// <summary>The named control; an <see cref="InputNotFoundException"/> when the device has none by that name.</summary>
    public InputControl GetControl(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (byName.TryGetValue(name, out var control)) return control;
        throw new InputNotFoundException(
            $"{Layout} device '{Name}' has no control '{name}'.", name, nameof(name));
    }

    public override string ToString() => Name;

    private protected InputControl AddControl(string name, InputControlKind kind, ControlBehaviour behaviour = ControlBehaviour.Stored)
    {
        var control = new InputControl(this, name, kind, behaviour);
        controls.Add(control);
        byName.Add(name, control);
        return control;
    }

    /// <summary>Makes a second name refer to an existing control.</summary>
    private protected void AddAlias(string alias, InputControl control) => byName.Add(alias, control);

    /// <summary>The named control for a write by the backend, checked to be writable and of the given kind.</summary>
    private protected InputControl Writable(string name, InputControlKind kind, string paramName)
    {
        ArgumentNullException.ThrowIfNull(name, paramName);
        if (!bySpan.TryGetValue(name.AsSpan(), out var control))
            throw new InputNotFoundException($"{Layout} device '{Name}' has no control '{name}'.", name, paramName);
        if (control.IsSynthetic)
            throw new ArgumentException($"Control '{control.Path}' is computed by the device and cannot be written.", paramName);
        if (!KindAccepts(control.Kind, kind))
            throw new ArgumentException($"Control '{control.Path}' is a {control.Kind} control, not a {kind} control.", paramName);
        return control;
    }

    private static bool KindAccepts(InputControlKind controlKind, InputControlKind written) =>
        controlKind == written || (controlKind != InputControlKind.Vector2 && written != InputControlKind.Vector2);

    /// <summary>Writes a value for the next update; used by on-screen controls and scripted input.</summary>
    internal static void WriteValue(InputControl control, Vector2 value)
    {
        if (control.Behaviour == ControlBehaviour.Accumulating) control.AddPending(value);
        else control.WritePending(value);
    }

    /// <summary>Commits what was written since the last update, then computes synthetic controls.</summary>
    internal void Commit()
    {
        for (int i = 0; i < controls.Count; i++)
        {
            if (!controls[i].IsSynthetic) controls[i].Commit();
        }
        CommitSynthetic();
    }

    /// <summary>Computes controls derived from others; called after the stored controls are committed.</summary>
    private protected virtual void CommitSynthetic()
    {
    }

    /// <summary>Returns every control to its rest value, so nothing stays pressed.</summary>
    internal virtual void Reset()
    {
        for (int i = 0; i < controls.Count; i++) controls[i].Reset();
    }
}
