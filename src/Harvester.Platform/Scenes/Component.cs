using System.Collections;

namespace Harvester.Platform.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the hooks at fixed moments of the frame;
/// override only the ones a component needs (the engine lists a component for per-frame calls only
/// when its class overrides the hook). The physics events come to the components that take them
/// (<c>IPhysicsHooks</c>, beside the colliders), so the scene layer stands below physics.
/// </summary>
public abstract class Component
{
    private bool isEnabled = true;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public Engine Engine => SceneObject.Engine;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether this component takes part in the frame while its object is active.</summary>
    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            SceneObject?.Engine.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => isEnabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    private bool physicsStepping = true;

    /// <summary>
    /// Whether the engine calls <see cref="PhysicsStep"/> (on by default). A component with nothing to do
    /// between steps, such as a cut crop waiting on the field, turns it off and costs nothing while it waits;
    /// turned on again, it takes its steps in the same order among the others as before.
    /// </summary>
    protected bool PhysicsStepping
    {
        get => physicsStepping;
        set
        {
            if (physicsStepping == value) return;
            physicsStepping = value;
            SceneObject?.Engine.Lifecycle.PhysicsSteppingChanged(this);
        }
    }

    internal bool TakesPhysicsSteps => physicsStepping;

    private bool frameUpdating = true;

    /// <summary>
    /// Whether the engine calls <see cref="Frame"/> (on by default). A component that only has work while
    /// something is under way (a storage slot during a sale) turns it off and wakes on the event that starts
    /// the work; turned on again, it takes its calls in the same order among the others as before. Turned on
    /// during the frame's walk, the first call is in the next frame.
    /// </summary>
    protected bool FrameUpdating
    {
        get => frameUpdating;
        set
        {
            if (frameUpdating == value) return;
            frameUpdating = value;
            SceneObject?.Engine.Lifecycle.FrameUpdatingChanged(this);
        }
    }

    internal bool TakesFrames => frameUpdating;

    // Lifecycle state kept by the engine.
    internal bool WasCreated { get; set; }
    internal bool IsLive { get; set; }
    internal bool HasStarted { get; set; }
    internal bool StartPending { get; set; }
    /// <summary>Routines of this component that have not ended.</summary>
    internal int RunningRoutines { get; set; }
    /// <summary>When this component last became live; the per-frame lists keep this order.</summary>
    internal long LiveOrder { get; set; }
    // Positions in the engine's per-frame call lists (-1: not listed).
    internal int FrameSlot = -1, PhysicsSlot = -1, AfterFrameSlot = -1;
    /// <summary>Waiting in the batch of held-back creation hooks.</summary>
    internal bool CreationDeferred { get; set; }
    internal HookSet Hooks { get; private set; }

    /// <summary>This component's position in each of the registry's type lists, for O(1) removal.</summary>
    internal int[]? TypeSlots { get; set; }

    internal void Attach(SceneObject owner)
    {
        SceneObject = owner;
        Hooks = HookSet.For(GetType());
    }

    /// <summary>Once, when the object is first active (for a scene being built: after the whole scene exists).</summary>
    protected internal virtual void Created() { }

    /// <summary>Each time the component becomes active and enabled.</summary>
    protected internal virtual void Enabled() { }

    /// <summary>Each time the component stops being active and enabled.</summary>
    protected internal virtual void Disabled() { }

    /// <summary>Before the component's first <see cref="Frame"/>.</summary>
    protected internal virtual void FirstFrame() { }

    protected internal virtual void Frame() { }

    /// <summary>Each fixed physics step (0.02 s of game time by default).</summary>
    protected internal virtual void PhysicsStep() { }

    /// <summary>After every component's <see cref="Frame"/>; cameras follow here.</summary>
    protected internal virtual void AfterFrame() { }

    protected internal virtual void FocusChanged(bool hasFocus) { }

    protected internal virtual void PauseChanged(bool paused) { }

    protected internal virtual void Quitting() { }

    protected internal virtual void Destroyed() { }

    // Conveniences for game code: everything goes through this component's engine, never a global.

    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine);

    public void StopRoutine(Routine routine) => Engine.Routines.Stop(routine);

    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    public T? FindFirst<T>() where T : class => Engine.Objects.FindFirst<T>();

    public SceneObject? Find(string objectName) => Engine.Objects.FindByName(objectName);

    public SceneObject? FindWithTag(string tag) => Engine.Objects.FindWithTag(tag);

    public void Destroy(SceneObject target) => Engine.Destroy(target);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Copies bring their own field values; references are shallow unless the engine remaps them.</summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal void ResetForClone()
    {
        SceneObject = null!;
        TypeSlots = null;
        IsDestroyed = false;
        WasCreated = false;
        IsLive = false;
        HasStarted = false;
        StartPending = false;
        CreationDeferred = false;
        FrameSlot = PhysicsSlot = AfterFrameSlot = -1;
        RunningRoutines = 0;
    }

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}
