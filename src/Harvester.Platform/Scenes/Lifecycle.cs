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

    internal readonly UpdateList FrameList = new(UpdateList.FrameKind);
    internal readonly UpdateList PhysicsList = new(UpdateList.PhysicsKind);
    internal readonly UpdateList AfterFrameList = new(UpdateList.AfterFrameKind);
    internal readonly List<Component> StartQueue = new();

    // Stamps the moment each component became live: the per-frame lists run in this order.
    private long liveOrders;

    // Components with each per-frame hook, live or not (the disabled animators of a field's crops, a pool's objects):
    // the most each call list holds at once.
    private int framers, physicsSteppers, afterFramers;

    internal Lifecycle(Engine engine) => this.engine = engine;

    /// <summary>A live component turned its physics steps on or off.</summary>
    internal void PhysicsSteppingChanged(Component c)
    {
        if (!c.IsLive || !c.Hooks.PhysicsStep) return;
        if (c.TakesPhysicsSteps) PhysicsList.InsertInOrder(c);
        else PhysicsList.Remove(c);
    }

    /// <summary>A live component turned its frame calls on or off.</summary>
    internal void FrameUpdatingChanged(Component c)
    {
        if (!c.IsLive || !c.Hooks.Frame) return;
        if (c.TakesFrames) FrameList.InsertInOrder(c);
        else FrameList.Remove(c);
    }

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

    internal void ObjectCreated(SceneObject o)
    {
        var parent = o.Parent;
        o.ActiveInHierarchy = o.ActiveSelf && (parent is null || parent.ActiveInHierarchy);
    }

    internal void ComponentAdded(Component c)
    {
        Count(c, 1);
        if (deferDepth > 0) { Defer(c); return; }
        RunCreated(c);
        RefreshLive(c);
    }

    internal void ComponentAddedFromCopy(Component c) => ComponentAdded(c);

    /// <summary>A component was destroyed.</summary>
    internal void ComponentGone(Component c) => Count(c, -1);

    private void Count(Component c, int delta)
    {
        if (c.Hooks.Frame) framers += delta;
        if (c.Hooks.PhysicsStep) physicsSteppers += delta;
        if (c.Hooks.AfterFrame) afterFramers += delta;
    }

    /// <summary>
    /// Sizes the call lists for every component that could join them (after a scene is built), so that a crop's
    /// animation or a pooled object going live in play never grows a list.
    /// </summary>
    internal void ReserveCallLists()
    {
        FrameList.EnsureCapacity(framers);
        PhysicsList.EnsureCapacity(physicsSteppers);
        AfterFrameList.EnsureCapacity(afterFramers);
    }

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
            c.LiveOrder = ++liveOrders;
            if (c.Hooks.Frame && c.TakesFrames) FrameList.Add(c);
            if (c.Hooks.PhysicsStep && c.TakesPhysicsSteps) PhysicsList.Add(c);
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

/// <summary>
/// A list that tolerates removal while it is being walked: removed entries become holes, skipped by walks
/// and closed in one pass once they outnumber the entries. Each component keeps its own position in the
/// list, so adding and removing are O(1) whatever the list's length. Entries stay in the order their
/// components became live, also when one comes back after a pause (<see cref="InsertInOrder"/>).
/// </summary>
internal sealed class UpdateList
{
    public const int FrameKind = 0, PhysicsKind = 1, AfterFrameKind = 2;

    private readonly int kind;
    private Component?[] items = new Component?[16];
    // The live order of each entry; a hole keeps the order of the component that left it, so the run stays sorted.
    private long[] orders = new long[16];
    private readonly List<Component> heldBack = new();
    private int count;
    private int holes;
    private int walks;

    public UpdateList(int kind) => this.kind = kind;

    /// <summary>Entries including holes.</summary>
    public int Count => count;

    public Component? this[int i] => items[i];

    /// <summary>Appends a component that has just become live (the latest in live order).</summary>
    public void Add(Component c)
    {
        if (IndexOf(c) >= 0) return;
        Append(c);
    }

    /// <summary>Puts back a component that paused, at its place in live order; during a walk it joins when the walk ends.</summary>
    public void InsertInOrder(Component c)
    {
        if (IndexOf(c) >= 0 || heldBack.Contains(c)) return;
        if (walks > 0) { heldBack.Add(c); return; }
        long order = c.LiveOrder;
        if (count == 0 || orders[count - 1] < order) { Append(c); return; }
        int at = Array.BinarySearch(orders, 0, count, order);
        if (at >= 0)
        {
            // Its own hole, left when it paused.
            if (items[at] is not null) return;
            items[at] = c;
            SetSlot(c, at);
            holes--;
            return;
        }
        at = ~at;
        // A hole just before its place takes it without moving anything.
        if (at > 0 && items[at - 1] is null)
        {
            items[at - 1] = c;
            orders[at - 1] = order;
            SetSlot(c, at - 1);
            holes--;
            return;
        }
        if (count == items.Length) Grow();
        for (int i = count; i > at; i--)
        {
            items[i] = items[i - 1];
            orders[i] = orders[i - 1];
            if (items[i] is { } moved) SetSlot(moved, i);
        }
        items[at] = c;
        orders[at] = order;
        SetSlot(c, at);
        count++;
    }

    public void Remove(Component c)
    {
        heldBack.Remove(c);
        int i = IndexOf(c);
        if (i < 0) return;
        items[i] = null;
        SetSlot(c, -1);
        holes++;
    }

    /// <summary>Marks a walk by index: entries put back meanwhile wait until it ends, so none is met twice.</summary>
    public void BeginWalk() => walks++;

    public void EndWalk()
    {
        if (--walks > 0 || heldBack.Count == 0) return;
        for (int i = 0; i < heldBack.Count; i++)
        {
            var c = heldBack[i];
            heldBack.RemoveAt(i--);
            InsertInOrder(c);
        }
    }

    /// <summary>Closes the holes once they are as many as the entries; call only when no walk is in progress.</summary>
    public void Compact()
    {
        if (holes == 0 || holes * 2 < count) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            items[w] = c;
            orders[w] = orders[r];
            SetSlot(c, w);
            w++;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    private void Append(Component c)
    {
        if (count == items.Length) Grow();
        SetSlot(c, count);
        orders[count] = c.LiveOrder;
        items[count++] = c;
    }

    private void Grow() => Resize(items.Length * 2);

    public void EnsureCapacity(int capacity)
    {
        if (capacity > items.Length) Resize(capacity);
    }

    private void Resize(int size)
    {
        Array.Resize(ref items, size);
        Array.Resize(ref orders, size);
    }

    private int IndexOf(Component c)
    {
        int i = kind switch { FrameKind => c.FrameSlot, PhysicsKind => c.PhysicsSlot, _ => c.AfterFrameSlot };
        return i >= 0 && i < count && ReferenceEquals(items[i], c) ? i : -1;
    }

    private void SetSlot(Component c, int i)
    {
        switch (kind)
        {
            case FrameKind: c.FrameSlot = i; break;
            case PhysicsKind: c.PhysicsSlot = i; break;
            default: c.AfterFrameSlot = i; break;
        }
    }
}
