using Harvester.Platform.Scenes;

namespace Harvester.Platform.Physics;

/// <summary>
/// Bodies and colliders of one engine, stepped at the fixed rate. A step moves the bodies, then tests
/// only the colliders that move (those carried by a body, and those whose placement changed since the last
/// step) against what is near them in a uniform x/z grid, and raises the step's trigger and contact events
/// once every position is final. Thousands of standing colliders cost nothing while nothing comes near them.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Two solid colliders this close count as touching, so that a body resting on a ground box reports contact.</summary>
    public const float ContactSkin = 0.02f;

    /// <summary>Side of a broadphase cell on the x/z plane, in world units.</summary>
    public const float CellSize = 4f;

    public const int LayerCount = 32;

    // A collider spanning more cells than this along x or z is kept out of the grid and tested against every mover.
    private const int LargeCellSpan = 8;

    private readonly Engine engine;
    private const float InverseCellSize = 1f / CellSize;

    // One grid per layer in use, so that a mover looks only into the layers it collides with: the collection
    // sphere passes over a field of standing crops without walking their cells.
    private readonly SpatialGrid?[] grids = new SpatialGrid?[LayerCount];
    private readonly PairSet pairs = new(256, 1024);
    private readonly IntBuffer large = new(16);
    private readonly IntBuffer bodyColliders = new(64);
    private readonly IntBuffer pending = new(256);
    private readonly IntBuffer movers = new(64);
    private readonly IntBuffer candidates = new(256);
    private readonly IntBuffer freeSlots = new(64);
    private readonly List<Body> bodies = new(16);
    private ColliderSlot[] slots = new ColliderSlot[1024];
    private int[] queryStamps = new int[1024];
    private int[] moverStamps = new int[1024];
    // Each slot's layer as a bit, and per layer the bits of the layers it collides with.
    private int[] slotLayerBits = new int[1024];
    private readonly int[] layerMasks = CreateLayerMasks();
    private PhysicsEvent[] events = new PhysicsEvent[256];
    private int eventCount;
    private int slotHighWater;
    private int liveColliders;
    private int serials;
    private int queryStamp;
    private int stepStamp;

    internal PhysicsWorld(Engine engine) => this.engine = engine;

    public float Gravity { get; set; } = -9.81f;

    /// <summary>Colliders that are live (active and enabled) and so take part in the steps.</summary>
    public int LiveColliderCount => liveColliders;

    public int BodyCount => bodies.Count;

    /// <summary>Trigger pairs that overlap at present.</summary>
    public int TriggerPairCount => pairs.Count;

    /// <summary>Colliders that counted as moving in the last step.</summary>
    public int LastStepMoverCount { get; private set; }

    /// <summary>Collider pairs given an exact overlap test in the last step.</summary>
    public int LastStepTestCount { get; private set; }

    /// <summary>
    /// Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> are tested against each other
    /// (all layers collide at first). Pairs that never matter, such as thousands of standing triggers that only
    /// one kind of collider cares about, are then never gathered as candidates at all.
    /// </summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        if ((uint)a >= LayerCount) throw new ArgumentOutOfRangeException(nameof(a), a, "A layer is 0 to 31.");
        if ((uint)b >= LayerCount) throw new ArgumentOutOfRangeException(nameof(b), b, "A layer is 0 to 31.");
        if (collide)
        {
            layerMasks[a] |= 1 << b;
            layerMasks[b] |= 1 << a;
        }
        else
        {
            layerMasks[a] &= ~(1 << b);
            layerMasks[b] &= ~(1 << a);
        }
        // Pairs already overlapping between the two layers end at their next test.
        for (int i = 0; i < slotHighWater; i++)
        {
            if (slots[i].Collider is { } c && (c.Layer == a || c.Layer == b) && pairs.First(i) >= 0) ColliderChanged(c);
        }
    }

    private static int[] CreateLayerMasks()
    {
        var masks = new int[LayerCount];
        Array.Fill(masks, -1);
        return masks;
    }

    /// <summary>Moves the bodies by one step and raises the trigger and contact events of this step.</summary>
    internal void Step(float dt)
    {
        stepStamp++;
        MoveBodies(dt);
        CollectMovers();
        FindPairs();
        RaiseEvents();
    }

    /// <summary>
    /// Velocity, gravity above the ground plane, and the ground itself: a body's world height never goes
    /// below its <see cref="Body.GroundHeight"/>, and landing ends its fall.
    /// </summary>
    private void MoveBodies(float dt)
    {
        for (int k = 0; k < bodies.Count; k++)
        {
            var body = bodies[k];
            if (body.IsKinematic) continue;
            var t = body.Transform;
            var position = t.Position;
            var velocity = body.Velocity;
            float ground = body.GroundHeight;
            if (body.UseGravity && position.Y > ground) velocity.Y += Gravity * dt;
            var next = position + velocity * dt;
            if (next.Y < ground)
            {
                next.Y = ground;
                if (velocity.Y < 0f) velocity.Y = 0f;
            }
            if (!float.IsFinite(next.X) || !float.IsFinite(next.Y) || !float.IsFinite(next.Z))
            {
                ReportBadBody(body, velocity);
                continue;
            }
            if (velocity != body.Velocity) body.Velocity = velocity;
            if (next != position) t.Position = next;
        }
    }

    private void ReportBadBody(Body body, System.Numerics.Vector3 velocity)
    {
        if (body.ReportedBadMotion) return;
        body.ReportedBadMotion = true;
        engine.Log.Error($"Body on '{body.SceneObject.Name}' not moved: its velocity {velocity} or position is not a finite number.");
    }

    /// <summary>The step's movers: every body-carried collider, and the queued ones whose placement really changed.</summary>
    private void CollectMovers()
    {
        movers.Clear();
        for (int k = 0; k < bodyColliders.Count; k++)
        {
            int slot = bodyColliders[k];
            ref var s = ref slots[slot];
            if (s.Pending || s.ForceMove || s.Collider!.Transform.Version != s.TransformVersion) Refresh(slot);
            s.Pending = false;
            s.ForceMove = false;
            moverStamps[slot] = stepStamp;
            movers.Add(slot);
        }
        for (int k = 0; k < pending.Count; k++)
        {
            int slot = pending[k];
            ref var s = ref slots[slot];
            if (!s.Pending) continue; // already handled, or the collider has gone
            s.Pending = false;
            bool force = s.ForceMove;
            s.ForceMove = false;
            if (Refresh(slot) || force)
            {
                moverStamps[slot] = stepStamp;
                movers.Add(slot);
            }
        }
        pending.Clear();
        movers.Sort();
        LastStepMoverCount = movers.Count;
    }

    /// <summary>Re-reads a collider's world volume; moves it in the grid when its cells change. True when it moved.</summary>
    private bool Refresh(int slot)
    {
        ref var s = ref slots[slot];
        var c = s.Collider!;
        c.ComputeShape(out var shape);
        s.TransformVersion = c.Transform.Version;
        if (shape.SamePlacement(s.Shape)) return false;
        s.Shape = shape;
        var cells = CellRange.Of(shape.Bounds, InverseCellSize);
        bool isLarge = IsLargeRange(cells);
        if (cells != s.Cells || isLarge != s.IsLarge)
        {
            RemoveFromBroadphase(slot);
            AddToBroadphase(slot, cells);
        }
        return true;
    }

    /// <summary>
    /// Tests each mover, in slot order, against what its grid cells hold, the large colliders and the pairs it
    /// is already in, each candidate once and in slot order. A pair of two movers is tested by the lower slot.
    /// </summary>
    private void FindPairs()
    {
        eventCount = 0;
        int tests = 0;
        for (int m = 0; m < movers.Count; m++)
        {
            int i = movers[m];
            if (slots[i].Collider is null) continue;
            GatherCandidates(i);
            for (int k = 0; k < candidates.Count; k++)
            {
                int j = candidates[k];
                if (moverStamps[j] == stepStamp && j < i) continue;
                TestPair(i, j);
                tests++;
            }
        }
        LastStepTestCount = tests;
    }

    private void GatherCandidates(int i)
    {
        candidates.Clear();
        int stamp = ++queryStamp;
        queryStamps[i] = stamp;
        var range = CellRange.Of(slots[i].Shape.Bounds.Expanded(ContactSkin), InverseCellSize);
        int mask = layerMasks[slots[i].Collider!.Layer];
        if (range.CellCount > liveColliders)
        {
            // A mover bigger than the world's population of colliders: a plain walk is cheaper than its cells.
            for (int j = 0; j < slotHighWater; j++)
            {
                if (slots[j].Collider is null || queryStamps[j] == stamp || (slotLayerBits[j] & mask) == 0) continue;
                queryStamps[j] = stamp;
                candidates.Add(j);
            }
        }
        else
        {
            for (int layer = 0; layer < LayerCount; layer++)
            {
                if ((mask & (1 << layer)) != 0 && grids[layer] is { } grid) grid.Query(range, queryStamps, stamp, candidates, slotLayerBits, mask);
            }
            for (int k = 0; k < large.Count; k++)
            {
                int j = large[k];
                if (queryStamps[j] == stamp || (slotLayerBits[j] & mask) == 0) continue;
                queryStamps[j] = stamp;
                candidates.Add(j);
            }
        }
        for (int e = pairs.First(i); e >= 0; e = pairs.Next(e, i))
        {
            int j = pairs.Other(e, i);
            if (queryStamps[j] == stamp) continue;
            queryStamps[j] = stamp;
            candidates.Add(j);
        }
        candidates.Sort();
    }

    private void TestPair(int i, int j)
    {
        ref var si = ref slots[i];
        ref var sj = ref slots[j];
        var ci = si.Collider!;
        var cj = sj.Collider!;
        bool trigger = ci.IsTrigger || cj.IsTrigger;
        float skin = trigger ? 0f : ContactSkin;
        // Colliders of one object, or carried by one body, move as one and never report each other.
        bool ignored = ci.SceneObject == cj.SceneObject || (ci.AttachedBody is not null && ci.AttachedBody == cj.AttachedBody)
            || (layerMasks[ci.Layer] & slotLayerBits[j]) == 0;
        bool touching = !ignored
            && si.Shape.Bounds.Expanded(skin).Overlaps(sj.Shape.Bounds)
            && Overlap.Test(si.Shape, sj.Shape, skin);
        if (trigger)
        {
            if (pairs.Contains(i, j))
            {
                if (touching) Queue(Hook.TriggerStaying, i, j);
                else { pairs.Remove(i, j); Queue(Hook.TriggerLeft, i, j); }
            }
            else if (touching)
            {
                pairs.Add(i, j);
                Queue(Hook.TriggerEntered, i, j);
            }
            return;
        }
        // Both solid now; a pair that overlapped while one of them was a trigger ends here.
        if (pairs.Remove(i, j)) Queue(Hook.TriggerLeft, i, j);
        if (touching) Queue(Hook.ContactStaying, i, j);
    }

    private void Queue(Hook hook, int i, int j)
    {
        if (eventCount == events.Length) Array.Resize(ref events, events.Length * 2);
        ref var si = ref slots[i];
        ref var sj = ref slots[j];
        events[eventCount++] = new PhysicsEvent(hook, si.Collider!, si.Serial, sj.Collider!, sj.Serial);
    }

    private static bool IsLargeRange(in CellRange cells) => cells.Width > LargeCellSpan || cells.Depth > LargeCellSpan;
}
