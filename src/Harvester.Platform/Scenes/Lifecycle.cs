namespace Harvester.Platform.Scenes;

/// <summary>
/// Activation and the lists of components that take per-frame calls. Creation hooks are held back
/// while a scene or a copy is being built, so that a component's creation can find the rest of its scene.
/// </summary>
public sealed class Lifecycle
{
    private readonly Engine engine;
    private readonly List<Component> deferred = new();
    private int deferDepth;

    internal readonly UpdateList FrameList = new();
    internal readonly UpdateList PhysicsList = new();
    internal readonly UpdateList AfterFrameList = new();
    internal readonly List<Component> StartQueue = new();

    internal Lifecycle(Engine engine) => this.engine = engine;

    /// <summary>Holds creation hooks back until the matching <see cref="EndDeferredCreation"/>.</summary>
    public void BeginDeferredCreation() => deferDepth++;

    public void EndDeferredCreation()
    {
        if (deferDepth == 0) throw new InvalidOperationException("EndDeferredCreation without BeginDeferredCreation.");
        if (--deferDepth > 0) return;
        // Creation hooks first, for the whole batch, then the enable hooks: a component's creation may
        // look up any other object of the batch.
        var batch = deferred.ToArray();
        deferred.Clear();
        foreach (var c in batch) c.CreationDeferred = false;
        foreach (var c in batch) RunCreated(c);
        foreach (var c in batch) RefreshLive(c);
    }

    public bool IsDeferring => deferDepth > 0;

    internal void ObjectCreated(SceneObject o)
    {
        var parent = o.Parent;
        o.ActiveInHierarchy = o.ActiveSelf && (parent is null || parent.ActiveInHierarchy);
    }

    internal void ComponentAdded(Component c)
    {
        if (deferDepth > 0) { Defer(c); return; }
        RunCreated(c);
        RefreshLive(c);
    }

    internal void ComponentAddedFromCopy(Component c) => ComponentAdded(c);

    internal void ComponentEnabledChanged(Component c)
    {
        if (!c.WasCreated) return; // picked up when the object activates
        RefreshLive(c);
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="o"/> and runs the hooks that follow.</summary>
    internal void RefreshActivation(SceneObject o)
    {
        var parent = o.Parent;
        bool active = o.ActiveSelf && (parent is null || parent.ActiveInHierarchy) && !o.IsDestroyed;
        if (active == o.ActiveInHierarchy) return;
        o.ActiveInHierarchy = active;
        var components = o.Components;
        for (int k = 0; k < components.Count; k++)
        {
            var c = components[k];
            if (active)
            {
                if (deferDepth > 0) { if (!c.CreationDeferred) Defer(c); continue; }
                RunCreated(c);
            }
            RefreshLive(c);
        }
        for (int i = 0; i < o.ChildCount; i++) RefreshActivation(o.GetChild(i));
        if (!active) engine.Physics.ObjectDeactivated(o);
        else engine.Physics.ObjectActivated(o);
    }

    private void Defer(Component c)
    {
        c.CreationDeferred = true;
        deferred.Add(c);
    }

    private void RunCreated(Component c)
    {
        if (c.WasCreated || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        c.WasCreated = true;
        engine.CallHook(c, Hook.Created);
    }

    /// <summary>Brings a component's live state (active and enabled) up to date, running Enabled or Disabled.</summary>
    internal void RefreshLive(Component c)
    {
        bool live = c.WasCreated && c.IsActiveAndEnabled;
        if (live == c.IsLive) return;
        c.IsLive = live;
        if (live)
        {
            if (c.Hooks.Frame) FrameList.Add(c);
            if (c.Hooks.PhysicsStep) PhysicsList.Add(c);
            if (c.Hooks.AfterFrame) AfterFrameList.Add(c);
            if (!c.HasStarted && !c.StartPending)
            {
                c.StartPending = true;
                StartQueue.Add(c);
            }
            engine.Physics.ComponentLive(c, true);
            engine.CallHook(c, Hook.Enabled);
        }
        else
        {
            FrameList.Remove(c);
            PhysicsList.Remove(c);
            AfterFrameList.Remove(c);
            engine.Physics.ComponentLive(c, false);
            // A routine ends with its component and with its object's activity.
            if (!c.SceneObject.ActiveInHierarchy || c.IsDestroyed) engine.Routines.StopAll(c);
            engine.CallHook(c, Hook.Disabled);
        }
    }

    /// <summary>Runs pending first-frame hooks; components that become live meanwhile wait for the next frame.</summary>
    internal void RunFirstFrames()
    {
        int count = StartQueue.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var c = StartQueue[i];
            c.StartPending = false;
            if (!c.IsLive || c.HasStarted) continue;
            c.HasStarted = true;
            if (c.Hooks.FirstFrame) engine.CallHook(c, Hook.FirstFrame);
        }
        StartQueue.RemoveRange(0, count);
    }
}

/// <summary>A list that tolerates removal while it is being walked: removed entries become holes, swept later.</summary>
internal sealed class UpdateList
{
    private readonly List<Component?> items = new();
    private readonly Dictionary<Component, int> index = new(ReferenceEqualityComparer.Instance);
    private int holes;

    public int Count => items.Count;

    public Component? this[int i] => items[i];

    public void Add(Component c)
    {
        if (index.ContainsKey(c)) return;
        index[c] = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        if (!index.Remove(c, out int i)) return;
        items[i] = null;
        holes++;
    }

    /// <summary>Closes the holes; call only when no walk is in progress.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            items[w] = c;
            index[c] = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }
}
