using System.Numerics;

namespace Harvester.Platform.Input;

/// <summary>
/// One control of a device. The backend (or an on-screen control) writes a pending value at any time;
/// <see cref="InputSystem.Update"/> commits it, so within one frame every reader sees the same value and
/// the value of the frame before it. Scalar values are held in the X component.
/// </summary>
/// <remarks>
/// A button pressed and released again between two updates (a touchpad tap inside one long frame) must
/// still click: each update commits at most one change between pressed and released, and later changes
/// wait in a short queue for the following updates.
/// </remarks>
public sealed class InputControl
{
    /// <summary>The actuation at or above which a control counts as pressed.</summary>
    public const float DefaultPressPoint = 0.5f;

    /// <summary>Press or release changes that can wait for later updates; more are folded into the last.</summary>
    internal const int QueuedChanges = 4;

    private Vector2 pending;
    private Vector2 current;
    private Vector2 previous;

    // Values written after a press or release still waiting for its update, oldest first (buttons only).
    private readonly Vector2[]? queue;
    private int queued;

    internal InputControl(InputDevice device, string name, InputControlKind kind, ControlBehaviour behaviour = ControlBehaviour.Stored)
    {
        Device = device;
        Name = name;
        Kind = kind;
        Behaviour = behaviour;
        Path = "<" + device.Layout + ">/" + name;
        if (kind == InputControlKind.Button && behaviour == ControlBehaviour.Stored) queue = new Vector2[QueuedChanges];
    }

    public InputDevice Device { get; }

    /// <summary>The control's name on its device, e.g. "leftStick" or "w".</summary>
    public string Name { get; }

    /// <summary>The canonical path, e.g. "&lt;Gamepad&gt;/leftStick".</summary>
    public string Path { get; }

    public InputControlKind Kind { get; }

    /// <summary>True for controls the device computes itself (any key, deltas); they cannot be written.</summary>
    public bool IsSynthetic => Behaviour == ControlBehaviour.Synthetic;

    internal ControlBehaviour Behaviour { get; }

    /// <summary>The committed value of this frame.</summary>
    public Vector2 ReadVector2() => current;

    /// <summary>The committed scalar value of this frame (the X component; a vector's length for vector controls).</summary>
    public float ReadFloat() => Kind == InputControlKind.Vector2 ? current.Length() : current.X;

    /// <summary>The value committed by the update before the last one.</summary>
    public Vector2 ReadPreviousVector2() => previous;

    /// <summary>How far the control is actuated: |x| for scalars, the length for vectors.</summary>
    public float Magnitude => MagnitudeOf(current);

    public bool IsPressed => Magnitude >= DefaultPressPoint;

    public bool WasPressedThisFrame => IsPressed && MagnitudeOf(previous) < DefaultPressPoint;

    public bool WasReleasedThisFrame => !IsPressed && MagnitudeOf(previous) >= DefaultPressPoint;

    /// <summary>True when the last update changed the committed value.</summary>
    public bool ChangedThisFrame => current != previous;

    public override string ToString() => Path;

    internal float MagnitudeOf(Vector2 value) => Kind == InputControlKind.Vector2 ? value.Length() : MathF.Abs(value.X);

    internal Vector2 Pending => pending;

    internal void WritePending(Vector2 value)
    {
        if (queue is null)
        {
            pending = value;
            return;
        }
        bool down = IsDown(value);
        if (queued > 0)
        {
            if (down == IsDown(queue[queued - 1]) || queued == queue.Length) queue[queued - 1] = value;
            else queue[queued++] = value;
        }
        else if (down != IsDown(pending) && IsDown(pending) != IsDown(current))
        {
            // The pending value already presses or releases; this change waits for the next update.
            queue[queued++] = value;
        }
        else
        {
            pending = value;
        }
    }

    internal void AddPending(Vector2 delta) => pending += delta;

    /// <summary>Moves pending to current. Delta controls start the next frame from zero.</summary>
    internal void Commit()
    {
        previous = current;
        current = pending;
        if (Behaviour == ControlBehaviour.Accumulating) pending = Vector2.Zero;
        else if (queued > 0)
        {
            pending = queue![0];
            queued--;
            Array.Copy(queue, 1, queue, 0, queued);
        }
    }

    private bool IsDown(Vector2 value) => MagnitudeOf(value) >= DefaultPressPoint;

    /// <summary>Sets a synthetic control's value during the device's commit.</summary>
    internal void CommitComputed(Vector2 value)
    {
        previous = current;
        current = value;
        pending = value;
    }

    internal void Reset()
    {
        queued = 0;
        pending = Vector2.Zero;
        current = Vector2.Zero;
        previous = Vector2.Zero;
    }
}

/// <summary>How a control's value comes about.</summary>
internal enum ControlBehaviour
{
    /// <summary>Holds the last value written.</summary>
    Stored,

    /// <summary>Sums what is written between two updates, then starts again from zero (scroll).</summary>
    Accumulating,

    /// <summary>Computed by the device from its other controls.</summary>
    Synthetic,
}
