using Harvester.Platform.Diagnostics;

namespace Harvester.Platform.Input;

/// <summary>
/// The input system of one engine instance: its devices and every enabled action. Each frame the backend
/// writes device state and the engine calls <see cref="Update"/>, which commits that state and updates
/// the enabled actions, raising their callbacks. Nothing here is static, so several engines can run side
/// by side (tests do).
/// </summary>
public sealed class InputSystem
{
    private readonly InputDevice[] devices;
    private readonly List<InputAction> enabledActions = new();
    private InputAction[] updateBuffer = new InputAction[16];
    private bool updating;

    /// <param name="log">Receives errors thrown by action callbacks; without a log they propagate out of <see cref="Update"/>.</param>
    public InputSystem(ILog? log = null)
    {
        Log = log;
        Keyboard = new Keyboard();
        Mouse = new Mouse();
        Gamepad = new Gamepad("Gamepad", isVirtual: false);
        Touchscreen = new Touchscreen();
        VirtualGamepad = new Gamepad("VirtualGamepad", isVirtual: true);
        // Physical devices first: a path resolves to them before the virtual pad.
        devices = [Keyboard, Mouse, Gamepad, Touchscreen, VirtualGamepad];
        Overrides = new BindingOverrides(this);
    }

    /// <summary>The player's own paths laid over the bindings of the documents.</summary>
    public BindingOverrides Overrides { get; }

    public Keyboard Keyboard { get; }
    public Mouse Mouse { get; }
    public Gamepad Gamepad { get; }
    public Touchscreen Touchscreen { get; }

    /// <summary>The gamepad that on-screen controls write into; "&lt;Gamepad&gt;/..." bindings read it too.</summary>
    public Gamepad VirtualGamepad { get; }

    public IReadOnlyList<InputDevice> Devices => devices;

    /// <summary>How many updates have run.</summary>
    public long UpdateCount { get; private set; }

    internal ILog? Log { get; }

    /// <summary>
    /// Commits what the backend wrote since the last call (so "pressed this frame" compares with the
    /// previous update) and updates every enabled action, raising its started, performed and canceled
    /// callbacks. Actions enabled from inside a callback take part from the next update.
    /// </summary>
    public void Update()
    {
        if (updating) throw new InvalidOperationException("InputSystem.Update was called from inside an input callback.");
        updating = true;
        try
        {
            UpdateCount++;
            for (int i = 0; i < devices.Length; i++) devices[i].Commit();

            int count = enabledActions.Count;
            if (updateBuffer.Length < count) updateBuffer = new InputAction[Math.Max(count, updateBuffer.Length * 2)];
            enabledActions.CopyTo(updateBuffer);
            try
            {
                for (int i = 0; i < count; i++)
                {
                    var action = updateBuffer[i];
                    if (action.Enabled) action.Process();
                }
            }
            finally
            {
                Array.Clear(updateBuffer, 0, count);
            }
        }
        finally
        {
            updating = false;
        }
    }

    /// <summary>
    /// Returns a device to its rest state: for a touchscreen every touch in progress ends, for buttons and
    /// keys nothing stays down. Actions see the change, and raise canceled, at the next update. A mouse
    /// keeps its pointer position.
    /// </summary>
    public void ResetDevice(InputDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (Array.IndexOf(devices, device) < 0)
            throw new ArgumentException($"Device '{device.Name}' does not belong to this input system.", nameof(device));
        device.Reset();
    }

    /// <summary>The first control the path names (physical devices before the virtual gamepad), or null.</summary>
    public InputControl? ResolveControl(string path)
    {
        var parsed = ControlPath.Parse(path);
        for (int i = 0; i < devices.Length; i++)
        {
            if (parsed.SelectsDevice(devices[i]) && devices[i].TryGetControl(parsed.Control, out var control)) return control;
        }
        return null;
    }

    /// <summary>Adds every control the path names to <paramref name="results"/> and returns how many were added.</summary>
    public int ResolveControls(string path, List<InputControl> results) =>
        ResolveControls(ControlPath.Parse(path), results);

    internal int ResolveControls(ControlPath path, List<InputControl> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int added = 0;
        for (int i = 0; i < devices.Length; i++)
        {
            var device = devices[i];
            if (!path.SelectsDevice(device)) continue;
            if (device.TryGetControl(path.Control, out var control))
            {
                results.Add(control);
                added++;
            }
        }
        return added;
    }

    /// <summary>Whether any device has the layout or name the path starts with.</summary>
    internal bool KnowsDevice(ControlPath path)
    {
        for (int i = 0; i < devices.Length; i++) if (path.SelectsDevice(devices[i])) return true;
        return false;
    }

    /// <summary>Resolves every enabled action's bindings again (an override changed).</summary>
    internal void RefreshEnabledActions()
    {
        for (int i = 0; i < enabledActions.Count; i++) enabledActions[i].Refresh();
    }

    internal void Register(InputAction action) => enabledActions.Add(action);

    internal void Unregister(InputAction action) => enabledActions.Remove(action);

    internal int EnabledActionCount => enabledActions.Count;
}
