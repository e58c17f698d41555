using System.Numerics;

namespace Harvester.Platform.Input;

/// <summary>
/// A named action of a map. While enabled it follows its bound controls each
/// <see cref="InputSystem.Update"/>: a Value action takes the value of the most actuated binding; a
/// Button action (or one with the "Press" interaction) is pressed at 0.5. Disabled, it reads zero and
/// raises nothing.
/// </summary>
public sealed partial class InputAction
{
    private readonly List<InputBinding> bindings = new();
    private readonly List<BindingPlan> plans = new();
    private PressInteraction? press;

    private BindingSource[] sources = [];
    private bool enabled;
    private bool armed;
    private Vector2 value;
    private float actuation;
    private bool pressed;
    private bool pressedThisFrame;
    private bool releasedThisFrame;
    private bool performedThisFrame;
    private Vector2 lastReported;
    private InputActionPhase phase = InputActionPhase.Disabled;

    internal InputAction(InputActionMap map, string name, InputActionType type, string expectedControlType,
        string interactions, bool initialStateCheck)
    {
        ActionMap = map;
        Name = name;
        Type = type;
        ExpectedControlType = expectedControlType;
        Interactions = interactions;
        InitialStateCheck = initialStateCheck;
        press = PressInteraction.ParseInteractions(interactions);
    }

    public string Name { get; }

    public InputActionType Type { get; }

    /// <summary>"Button", "Vector2", "Axis" ... or empty when the bindings decide.</summary>
    public string ExpectedControlType { get; }

    public string Interactions { get; }

    /// <summary>When set, enabling the action picks up the controls' current state at once.</summary>
    public bool InitialStateCheck { get; }

    public InputActionMap ActionMap { get; }

    /// <summary>The map's bindings that belong to this action, in document order (composite heads and parts included).</summary>
    public IReadOnlyList<InputBinding> Bindings => bindings;

    public bool Enabled => enabled;

    public InputActionPhase Phase => phase;

    /// <summary>True when the action's value is a <see cref="Vector2"/>; false when it is a float.</summary>
    public bool ProducesVector2 { get; private set; }

    /// <summary>The control that drove the action in the last update, or null when nothing is actuated.</summary>
    public InputControl? ActiveControl { get; private set; }

    public event Action<CallbackContext>? Started;

    public event Action<CallbackContext>? Performed;

    public event Action<CallbackContext>? Canceled;

    private InputSystem Input => ActionMap.Asset.Input;

    public override string ToString() => ActionMap.Name + "/" + Name;

    /// <summary>The current value as <see cref="Vector2"/> or float (whichever <see cref="ProducesVector2"/> says).</summary>
    public T ReadValue<T>() where T : struct => ValueReader.Read<T>(value, ProducesVector2, this);

    /// <summary>Whether the action is actuated at or above its press point.</summary>
    public bool IsPressed() => enabled && actuation >= PressPoint;

    public bool WasPressedThisFrame() => enabled && pressedThisFrame;

    public bool WasReleasedThisFrame() => enabled && releasedThisFrame;

    public bool WasPerformedThisFrame() => enabled && performedThisFrame;

    private float PressPoint => press?.PressPoint ?? InputControl.DefaultPressPoint;

    public void Enable()
    {
        if (enabled) return;
        if (ActionMap.Asset.IsDisposed) throw new ObjectDisposedException(ActionMap.Asset.Name, $"Input action '{this}' belongs to a disposed asset.");
        sources = Resolve();
        enabled = true;
        phase = InputActionPhase.Waiting;
        armed = InitialStateCheck;
        if (armed) Evaluate(out _);
        Input.Register(this);
    }

    /// <summary>Stops the action; an interaction in progress ends with canceled.</summary>
    public void Disable()
    {
        if (!enabled) return;
        bool inProgress = phase is InputActionPhase.Started or InputActionPhase.Performed;
        enabled = false;
        Input.Unregister(this);
        value = Vector2.Zero;
        actuation = 0f;
        pressed = pressedThisFrame = releasedThisFrame = performedThisFrame = false;
        lastReported = Vector2.Zero;
        phase = InputActionPhase.Disabled;
        if (inProgress) Raise(Canceled, InputActionPhase.Canceled);
        ActiveControl = null;
        sources = [];
    }

    internal void AddBinding(InputBinding binding) => bindings.Add(binding);

    internal void AddPlan(BindingPlan plan) => plans.Add(plan);

    /// <summary>Called once the map's bindings are read: settles the value type and the press settings.</summary>
    internal void Complete(string? bindingInteractions)
    {
        if (press is null && bindingInteractions is not null) press = PressInteraction.ParseInteractions(bindingInteractions);
        if (press is null && Type == InputActionType.Button) press = PressInteraction.Default;
        ProducesVector2 = Type != InputActionType.Button && DecideVector();
    }

    /// <summary>Resolves the bindings again after an override changed.</summary>
    internal void Refresh()
    {
        if (enabled) sources = Resolve();
    }

    private bool DecideVector()
    {
        if (ExpectedControlType.Length > 0) return ValueReader.IsVectorControlType(ExpectedControlType);
        var found = new List<InputControl>();
        foreach (var plan in plans)
        {
            if (plan.Composite is not null) return plan.Composite.IsVector;
            if (plan.Path is { } path && Input.ResolveControls(path, found) > 0) return found[0].Kind == InputControlKind.Vector2;
        }
        return false;
    }

    private BindingSource[] Resolve()
    {
        var mapBindings = ActionMap.Bindings;
        var result = new List<BindingSource>();
        var found = new List<InputControl>();
        foreach (var plan in plans)
        {
            if (plan.Composite is null)
            {
                if (Input.Overrides.Resolve(mapBindings[plan.BindingIndex].Id, plan.Path) is not { } path) continue;
                found.Clear();
                Input.ResolveControls(path, found);
                foreach (var control in found) result.Add(new BindingSource(control));
                continue;
            }

            var controls = new List<InputControl>();
            var roles = new List<int>();
            foreach (var part in plan.Parts)
            {
                if (Input.Overrides.Resolve(mapBindings[part.BindingIndex].Id, part.Path) is not { } partPath) continue;
                found.Clear();
                Input.ResolveControls(partPath, found);
                foreach (var control in found)
                {
                    controls.Add(control);
                    roles.Add(part.Role);
                }
            }
            if (controls.Count > 0)
                result.Add(new BindingSource(plan.Composite, controls.ToArray(), roles.ToArray()));
        }
        return result.ToArray();
    }

    /// <summary>Reads the sources into value and actuation; returns whether any bound control changed.</summary>
    private bool Evaluate(out InputControl? driver)
    {
        bool anyChanged = false;
        float best = 0f;
        Vector2 bestValue = Vector2.Zero;
        bool bestIsVector = false;
        driver = null;
        for (int i = 0; i < sources.Length; i++)
        {
            var source = sources[i];
            var v = source.Evaluate(out var control, out bool changed);
            anyChanged |= changed;
            float magnitude = source.IsVector ? v.Length() : MathF.Abs(v.X);
            if (magnitude > best)
            {
                best = magnitude;
                bestValue = v;
                bestIsVector = source.IsVector;
                driver = control;
            }
        }

        actuation = best;
        if (ProducesVector2) value = bestIsVector ? bestValue : new Vector2(bestValue.X, 0f);
        else if (Type == InputActionType.Button || bestIsVector) value = new Vector2(best, 0f);
        else value = new Vector2(bestValue.X, 0f);
        ActiveControl = driver;
        return anyChanged;
    }

    /// <summary>One update: read the controls, derive pressed and released, raise callbacks.</summary>
    internal void Process()
    {
        pressedThisFrame = releasedThisFrame = performedThisFrame = false;
        bool changed = Evaluate(out _);
        if (!armed)
        {
            // Without an initial state check, state that was already there at enable time is ignored
            // until one of the bound controls changes.
            if (!changed)
            {
                value = Vector2.Zero;
                actuation = 0f;
                ActiveControl = null;
                return;
            }
            armed = true;
        }

        bool pressedNow = actuation >= PressPoint;
        pressedThisFrame = pressedNow && !pressed;
        releasedThisFrame = !pressedNow && pressed;
        pressed = pressedNow;

        if (press is not null) ProcessPress();
        else ProcessValue();
    }

    /// <summary>Started and performed once on the press, canceled on the release: held, nothing more happens.</summary>
    private void ProcessPress()
    {
        if (pressedThisFrame)
        {
            phase = InputActionPhase.Started;
            if (!Raise(Started, InputActionPhase.Started)) return;
            Perform(stay: true);
        }
        else if (releasedThisFrame && phase is InputActionPhase.Started or InputActionPhase.Performed)
        {
            phase = InputActionPhase.Waiting;
            Raise(Canceled, InputActionPhase.Canceled);
        }
    }

    private void ProcessValue()
    {
        if (actuation > 0f)
        {
            if (phase == InputActionPhase.Waiting)
            {
                phase = InputActionPhase.Started;
                if (!Raise(Started, InputActionPhase.Started)) return;
            }
            if (value != lastReported)
            {
                lastReported = value;
                Perform(stay: true);
            }
        }
        else if (phase is InputActionPhase.Started or InputActionPhase.Performed)
        {
            lastReported = Vector2.Zero;
            phase = InputActionPhase.Waiting;
            Raise(Canceled, InputActionPhase.Canceled);
        }
    }

    private void Perform(bool stay)
    {
        performedThisFrame = true;
        phase = stay ? InputActionPhase.Performed : InputActionPhase.Waiting;
        Raise(Performed, InputActionPhase.Performed);
    }

    /// <summary>Calls the handlers; returns false when one of them disabled the action.</summary>
    private bool Raise(Action<CallbackContext>? handlers, InputActionPhase callbackPhase)
    {
        if (handlers is null) return enabled;
        var context = new CallbackContext(this, callbackPhase, ActiveControl, value, ProducesVector2);
        var log = Input.Log;
        if (log is null)
        {
            handlers(context);
        }
        else
        {
            try
            {
                handlers(context);
            }
            catch (Exception e)
            {
                log.Error($"Input action '{this}' {callbackPhase} callback failed: {e}");
            }
        }
        return enabled;
    }
}
