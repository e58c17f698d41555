using Harvester.Platform.Scenes;

namespace Harvester.Platform.Physics;

// Which colliders and bodies are live, where they are in the broadphase, and which body carries each collider.
public sealed partial class PhysicsWorld
{
    /// <summary>A component became live (active and enabled) or stopped being live.</summary>
    internal void ComponentLive(Component c, bool live)
    {
        switch (c)
        {
            case Collider collider:
                if (live) Register(collider); else Unregister(collider);
                break;
            case Body body:
                if (live) AddBody(body); else RemoveBody(body);
                break;
        }
    }

    /// <summary>An object with live colliders changed its world placement (or one of its ancestors did).</summary>
    internal void NotifyMoved(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            // Unregistered colliders have index -1, which MarkPending would use as an array index.
            if (list[i] is Collider c && IsRegistered(c)) MarkPending(c.PhysicsIndex);
        }
    }

    /// <summary>Size, radius, centre or trigger flag changed: the collider is re-read and tested at the next step.</summary>
    internal void ColliderChanged(Collider c)
    {
        if (!IsRegistered(c)) return;
        int slot = c.PhysicsIndex;
        // Set even for large colliders, which sit in no grid and are filtered by this bit alone.
        slotLayerBits[slot] = 1 << c.Layer;
        ref var s = ref slots[slot];
        if (!s.IsLarge && s.GridLayer != c.Layer)
        {
            // Into the grid of its new layer, in the same cells.
            RemoveFromBroadphase(slot);
            AddToBroadphase(slot, s.Cells);
        }
        // Without the force flag, CollectMovers would drop a collider whose placement is
        // unchanged, as when only its trigger flag was switched.
        slots[c.PhysicsIndex].ForceMove = true;
        MarkPending(c.PhysicsIndex);
    }

    // Colliders and bodies follow their components' live state, which activation already drives.
    internal void ObjectActivated(SceneObject o)
    {
    }

    internal void ObjectDeactivated(SceneObject o)
    {
    }

    /// <summary>An object moved under another parent: the colliders below it may now ride on another body.</summary>
    internal void ParentChanged(SceneObject o)
    {
        if (liveColliders == 0 || o.IsDestroyed) return;
        // The search starts at the new parent because RefreshAttachedBodies checks the object's
        // own body itself.
        RefreshAttachedBodies(o, FindBody(o.Parent));
    }

    internal bool IsRegistered(Collider c)
    {
        // The reference check rejects an index whose slot is empty or now holds another collider.
        int i = c.PhysicsIndex;
        return i >= 0 && i < slotHighWater && ReferenceEquals(slots[i].Collider, c);
    }

    private bool IsRegistered(Body b)
    {
        int i = b.PhysicsIndex;
        return i >= 0 && i < bodies.Count && ReferenceEquals(bodies[i], b);
    }

    private void Register(Collider c)
    {
        if (IsRegistered(c)) return;
        // NewSlot may replace the arrays, so the ref into slots is taken only afterwards.
        int slot = freeSlots.Count > 0 ? freeSlots.Pop() : NewSlot();
        c.PhysicsIndex = slot;
        ref var s = ref slots[slot];
        s = default;
        s.Collider = c;
        s.Serial = ++serials;
        // Zero is a valid list position, so -1 has to mark "in no list" after the reset to
        // default.
        s.LargeIndex = -1;
        s.BodyListIndex = -1;
        c.ComputeShape(out s.Shape);
        s.TransformVersion = c.Transform.Version;
        // Clears the previous occupant's stamps, so the slot cannot pass for one already gathered
        // or already moving.
        queryStamps[slot] = 0;
        moverStamps[slot] = 0;
        slotLayerBits[slot] = 1 << c.Layer;
        AddToBroadphase(slot, CellRange.Of(s.Shape.Bounds, InverseCellSize));
        c.SceneObject.ColliderCount++;
        liveColliders++;
        SetAttachedBody(slot, FindBody(c.SceneObject));
    }

    /// <summary>Takes a collider out of the world; its pairs end without events.</summary>
    private void Unregister(Collider c)
    {
        if (!IsRegistered(c)) return;
        int slot = c.PhysicsIndex;
        // Pairs, broadphase and body list are undone while the slot still holds its collider,
        // cells and list positions; clearing it comes after. The clearing also drops Pending, so
        // CollectMovers skips an entry left in the queue.
        pairs.RemoveAll(slot);
        RemoveFromBroadphase(slot);
        SetAttachedBody(slot, null);
        c.SceneObject.ColliderCount--;
        liveColliders--;
        slots[slot] = default;
        freeSlots.Add(slot);
        c.PhysicsIndex = -1;
    }

    /// <summary>
    /// Makes room up front for <paramref name="colliders"/> more colliders of <paramref name="layer"/> that will go
    /// live later (a pool's objects): their slots, their grid's cells, a pair each, and the lists a step fills, so
    /// that play does not grow them. Nothing is registered: slots, pairs and events come in the order they would have.
    /// </summary>
    public void Reserve(int layer, int colliders)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
        if (colliders <= 0) return;
        // Free slots are taken before new ones, so the slots in use never exceed the live colliders.
        int slotsNeeded = liveColliders + colliders;
        if (slotsNeeded > slots.Length) ResizeSlots(slotsNeeded);
        else EnsureSlotLists(slots.Length);
        // A small collider covers at most two cells each way.
        var grid = grids[layer] ??= new SpatialGrid(CellSize, 256);
        grid.EnsureNodes(grid.NodeCount + colliders * 4);
        pairs.EnsurePairs(pairs.Count + colliders);
    }

    private int NewSlot()
    {
        if (slotHighWater == slots.Length) ResizeSlots(slots.Length * 2);
        return slotHighWater++;
    }

    private void ResizeSlots(int size)
    {
        Array.Resize(ref slots, size);
        Array.Resize(ref queryStamps, size);
        Array.Resize(ref moverStamps, size);
        Array.Resize(ref slotLayerBits, size);
        pairs.EnsureSlots(size);
        EnsureSlotLists(size);
    }

    // Each of these holds at most one entry per slot.
    private void EnsureSlotLists(int size)
    {
        freeSlots.EnsureCapacity(size);
        pending.EnsureCapacity(size);
        movers.EnsureCapacity(size);
        candidates.EnsureCapacity(size);
    }

    private void MarkPending(int slot)
    {
        ref var s = ref slots[slot];
        // The flag keeps a slot from being queued again, however often its object moves between
        // steps.
        if (s.Pending) return;
        s.Pending = true;
        pending.Add(slot);
    }

    private void AddToBroadphase(int slot, in CellRange cells)
    {
        ref var s = ref slots[slot];
        s.Cells = cells;
        if (IsLargeRange(cells))
        {
            s.IsLarge = true;
            s.LargeIndex = large.Count;
            large.Add(slot);
        }
        else
        {
            s.IsLarge = false;
            int layer = s.Collider!.Layer;
            // Remembers the grid actually used, since the collider's Layer may have changed by the
            // time it is removed.
            s.GridLayer = layer;
            (grids[layer] ??= new SpatialGrid(CellSize, 256)).Insert(slot, cells);
        }
    }

    private void RemoveFromBroadphase(int slot)
    {
        ref var s = ref slots[slot];
        if (s.IsLarge)
        {
            int moved = large.RemoveAtSwap(s.LargeIndex);
            // The last entry fills the gap, so its slot must learn its new position.
            if (moved >= 0) slots[moved].LargeIndex = s.LargeIndex;
            s.LargeIndex = -1;
            s.IsLarge = false;
        }
        else
        {
            // Needs the cells stored at insertion, so call this before Cells is overwritten.
            grids[s.GridLayer]!.Remove(slot, s.Cells);
        }
    }

    private void AddBody(Body b)
    {
        if (IsRegistered(b)) return;
        b.PhysicsIndex = bodies.Count;
        bodies.Add(b);
        // Runs after the body is listed, because OwnBody sees only registered bodies.
        if (liveColliders > 0) RefreshAttachedBodies(b.SceneObject, b);
    }

    private void RemoveBody(Body b)
    {
        if (!IsRegistered(b)) return;
        int i = b.PhysicsIndex;
        int last = bodies.Count - 1;
        if (i != last)
        {
            // The last body takes the gap: removing A from A, B, C leaves C, B, with C's index now
            // 0.
            bodies[i] = bodies[last];
            bodies[i].PhysicsIndex = i;
        }
        bodies.RemoveAt(last);
        b.PhysicsIndex = -1;
        // The index is already -1, so the search passes over this body to another on the object or
        // an ancestor, or finds none.
        if (liveColliders > 0) RefreshAttachedBodies(b.SceneObject, FindBody(b.SceneObject));
    }

    /// <summary>The live body on <paramref name="o"/> or its nearest ancestor.</summary>
    private Body? FindBody(SceneObject? o)
    {
        for (; o is not null; o = o.Parent)
        {
            var own = OwnBody(o);
            if (own is not null) return own;
        }
        return null;
    }

    private Body? OwnBody(SceneObject o)
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            // With several live bodies on one object, the first in component order wins.
            if (list[i] is Body b && IsRegistered(b)) return b;
        }
        return null;
    }

    /// <summary>Sets the carrying body of every live collider at and below <paramref name="o"/>.</summary>
    private void RefreshAttachedBodies(SceneObject o, Body? fromAbove)
    {
        // An object's own body overrides the one from above and is handed down to its children.
        var body = OwnBody(o) ?? fromAbove;
        if (o.ColliderCount > 0)
        {
            var list = o.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is Collider c && IsRegistered(c)) SetAttachedBody(c.PhysicsIndex, body);
            }
        }
        for (int i = 0; i < o.ChildCount; i++) RefreshAttachedBodies(o.GetChild(i), body);
    }

    private void SetAttachedBody(int slot, Body? body)
    {
        ref var s = ref slots[slot];
        s.Collider!.AttachedBody = body;
        bool carried = body is not null;
        // Going from one body to another changes only AttachedBody; the list, whose colliders all
        // count as movers each step, changes only when a collider gains its first body or loses
        // its last.
        if (carried == s.BodyListIndex >= 0) return;
        if (carried)
        {
            s.BodyListIndex = bodyColliders.Count;
            bodyColliders.Add(slot);
        }
        else
        {
            int moved = bodyColliders.RemoveAtSwap(s.BodyListIndex);
            if (moved >= 0) slots[moved].BodyListIndex = s.BodyListIndex;
            s.BodyListIndex = -1;
        }
    }
}
