/*
 * Checks how the engine's object indexes and its per-frame and per-step calls behave when objects
 * and components leave, pause and return. Each test fills a world in the setup callback it gives
 * TestWorld, advances it with Frames, and compares the outcome with an order written out by hand
 * or taken from the surviving objects. The small private components add their Value to a static
 * list when the engine calls them, so the list shows who ran and in what order. Those lists
 * outlive a frame, so a test clears them right before the frames it measures.
 */
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Scenes;

public class RegistryRemovalTests
{
    private sealed class Marker : Component
    {
        public int Value;
    }

    private sealed class Counter : Component
    {
        /// <summary>
        /// Static, so it gathers the calls of all Counters, including those from frames run before
        /// the ones being checked.
        /// </summary>
        public static readonly List<int> Calls = new();
        public int Value;
        protected internal override void Frame() => Calls.Add(Value);
    }

    [Fact]
    public void Removing_objects_keeps_every_index_in_creation_order_and_dense()
    {
        var objects = new List<SceneObject>();
        var world = new TestWorld(e =>
        {
            for (int i = 0; i < 300; i++)
            {
                // Of the names, "rest" alone loses objects below: i % 8 == 4 implies a multiple of
                // 4, and those survive. Of the 100 objects tagged "third", 25 stay.
                var o = e.CreateObject(i % 8 == 4 ? "fourth" : "rest");
                o.Tag = i % 3 == 0 ? "third" : SceneObject.Untagged;
                o.AddComponent<Marker>().Value = i;
                objects.Add(o);
            }
        });
        var engine = world.Engine;
        // Destroy over several frames, in an order unlike creation, so holes open and close in between.
        for (int round = 0; round < 3; round++)
        {
            // Each round takes one remainder of 4, newest first: 299 down to 3, then 298 down to
            // 2, then 297 down to 1. The multiples of 4 are left.
            for (int i = 299 - round; i >= 0; i -= 4) engine.Destroy(objects[i]);
            world.Frames(1);
        }
        // The list was filled in creation order and Where keeps it, so this is the expected order
        // for the checks that follow.
        var alive = objects.Where(o => !o.IsDestroyed).ToList();
        // 300 less three rounds of 75.
        Assert.Equal(75, alive.Count);

        Assert.Equal(alive, engine.Objects.All);
        Assert.Equal(alive, engine.Objects.Roots);
        var markers = engine.Objects.OfType(typeof(Marker));
        Assert.Equal(alive.Count, markers.Count);
        for (int i = 0; i < markers.Count; i++) Assert.Same(alive[i], markers[i].SceneObject);
        Assert.Equal(alive[0].GetComponent<Marker>()!.Value, engine.Objects.FindFirst<Marker>()!.Value);
        Assert.Same(alive.First(o => o.Name == "fourth"), engine.Objects.FindByName("fourth"));
        var thirds = new List<SceneObject>();
        engine.Objects.FindAllWithTag("third", thirds);
        Assert.Equal(alive.Where(o => o.Tag == "third"), thirds);
        // Dense means the survivors number 0 to 74, though they were created as 0, 4, 8 and so on
        // up to 296.
        for (int i = 0; i < alive.Count; i++) Assert.Equal(i, alive[i].Transform.GetSiblingIndex());

        // Renaming and retagging a survivor moves it between indexes; a new object goes last.
        alive[1].Name = "renamed";
        // This is object 4, the first "fourth" one and untagged until here, so the lookups below
        // can find it only if the indexes follow the change.
        alive[1].Tag = "moved";
        Assert.Same(alive[1], engine.Objects.FindByName("renamed"));
        Assert.Same(alive[1], engine.Objects.FindWithTag("moved"));
        Assert.DoesNotContain(alive[1], thirds.Where(o => o.Tag == "third"));
        var late = engine.CreateObject("rest");
        Assert.Same(late, engine.Objects.All[^1]);
        // Roots now holds 76 objects, so the index of the last one equals the old count, 75.
        Assert.Equal(alive.Count, engine.Objects.Roots.ToList().IndexOf(late));
    }

    /// <summary>
    /// Both scenes use the name "crop" and the same component, so an entry left over from the first
    /// would show up in the counts or be found in place of the new one.
    /// </summary>
    [Fact]
    public void A_scene_load_empties_the_indexes_and_the_next_scene_fills_them_again()
    {
        var world = new TestWorld(e =>
        {
            for (int i = 0; i < 50; i++) e.CreateObject("crop").AddComponent<Marker>();
        });
        var engine = world.Engine;
        engine.Scenes.Add(1, "next", e => e.CreateObject("crop").AddComponent<Marker>().Value = 7);
        // No frame runs after this: the 50 old objects must be out of the indexes when the call
        // returns.
        engine.LoadSceneNow(1);
        Assert.Single(engine.Objects.All);
        Assert.Single(engine.Objects.OfType(typeof(Marker)));
        // The old markers hold 0, so 7 can only come from the new scene.
        Assert.Equal(7, engine.Objects.FindFirst<Marker>()!.Value);
        Assert.Same(engine.Objects.All[0], engine.Objects.FindByName("crop"));
    }

    /// <summary>
    /// Enabling a component puts it at the end of the order instead of back in its old place.
    /// Pausing and sleeping, tested below, keep the place.
    /// </summary>
    [Fact]
    public void Components_that_leave_and_join_the_frame_run_once_each_in_the_order_they_joined()
    {
        var counters = new List<Counter>();
        var world = new TestWorld(e =>
        {
            for (int i = 0; i < 100; i++)
            {
                var c = e.CreateObject("c").AddComponent<Counter>();
                c.Value = i;
                counters.Add(c);
            }
        });
        world.Frames(1);
        // Disable most of them (the list is left with more holes than entries), then bring some back.
        for (int i = 0; i < 100; i++) if (i % 10 != 0) counters[i].IsEnabled = false;
        Counter.Calls.Clear();
        world.Frames(1);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i * 10), Counter.Calls);
        counters[55].IsEnabled = true;
        counters[5].IsEnabled = true;
        // Off and on again between two frames is enough to lose the place: 0 moves from first to
        // last, behind 55 and 5.
        counters[0].IsEnabled = false;
        counters[0].IsEnabled = true;
        Counter.Calls.Clear();
        world.Frames(1);
        Assert.Equal([10, 20, 30, 40, 50, 60, 70, 80, 90, 55, 5, 0], Counter.Calls);
    }

    private sealed class Stepper : Component
    {
        public static readonly List<int> Steps = new();
        public int Value;
        /// <summary>
        /// Inverted into PhysicsStepping: true stops the PhysicsStep calls, false resumes them.
        /// </summary>
        public bool Pause { set => PhysicsStepping = !value; }
        protected internal override void PhysicsStep()
        {
            Steps.Add(Value);
            // One of them wakes another while the steps are being walked: it joins from the next step on.
            if (Value == 1 && Wake is { } w) { w.Pause = false; Wake = null; }
        }
        /// <summary>
        /// The Stepper that number 1 resumes during its next step. It is cleared on use, so the
        /// waking happens once.
        /// </summary>
        public static Stepper? Wake;
    }

    /// <summary>
    /// The expected lists count on one physics step per frame run.
    /// </summary>
    [Fact]
    public void A_component_that_pauses_its_steps_costs_no_call_and_comes_back_in_its_old_place()
    {
        var steppers = new List<Stepper>();
        var world = new TestWorld(e =>
        {
            for (int i = 0; i < 6; i++)
            {
                var s = e.CreateObject("s").AddComponent<Stepper>();
                s.Value = i;
                steppers.Add(s);
            }
        });
        world.Frames(1);
        steppers[2].Pause = true;
        steppers[4].Pause = true;
        Stepper.Steps.Clear();
        world.Frames(1);
        Assert.Equal([0, 1, 3, 5], Stepper.Steps);

        // Resumed in the order 4, 2, they still run in the order they joined.
        steppers[4].Pause = false;
        steppers[2].Pause = false;
        Stepper.Steps.Clear();
        world.Frames(1);
        Assert.Equal([0, 1, 2, 3, 4, 5], Stepper.Steps);

        steppers[0].Pause = true;
        Stepper.Wake = steppers[0];
        Stepper.Steps.Clear();
        world.Frames(2);
        // In the first step 1 wakes 0, whose place is already passed, so that step is 1 to 5. The
        // second is 0 to 5 in the old order.
        Assert.Equal([1, 2, 3, 4, 5, 0, 1, 2, 3, 4, 5], Stepper.Steps);
    }

    private sealed class Sleeper : Component
    {
        public static readonly List<int> Calls = new();
        public static Sleeper? WakeDuringWalk;
        public int Value;
        public bool Awake { set => FrameUpdating = value; }
        /// <summary>
        /// Counts on running after the setup callback has assigned Value. Inside AddComponent,
        /// Value would still be 0 for each Sleeper and none would start asleep.
        /// </summary>
        protected internal override void Created() => FrameUpdating = Value % 2 == 0;
        protected internal override void Frame()
        {
            Calls.Add(Value);
            // 0 comes first in the walk, so the one it wakes has its place still ahead, and the
            // test can tell whether it is wrongly called in the same frame.
            if (Value == 0 && WakeDuringWalk is { } w) { w.Awake = true; WakeDuringWalk = null; }
        }
    }

    [Fact]
    public void A_component_that_sleeps_its_frame_costs_no_call_until_woken_and_keeps_its_place()
    {
        var sleepers = new List<Sleeper>();
        var world = new TestWorld(e =>
        {
            for (int i = 0; i < 6; i++)
            {
                var s = e.CreateObject("s").AddComponent<Sleeper>();
                s.Value = i;
                sleepers.Add(s);
            }
        });
        world.Frames(1);
        Sleeper.Calls.Clear();
        world.Frames(1);
        Assert.Equal([0, 2, 4], Sleeper.Calls);

        // Woken out of order, they run in their old places; asleep, a disable and enable does not wake it.
        sleepers[5].Awake = true;
        sleepers[1].Awake = true;
        sleepers[2].Awake = false;
        sleepers[2].IsEnabled = false;
        sleepers[2].IsEnabled = true;
        Sleeper.Calls.Clear();
        world.Frames(1);
        Assert.Equal([0, 1, 4, 5], Sleeper.Calls);

        // Woken by another during the walk: from the next frame on, never twice in one (and last: the
        // enable above made it live again, the latest).
        Sleeper.WakeDuringWalk = sleepers[2];
        Sleeper.Calls.Clear();
        world.Frames(2);
        // The first frame is 0, 1, 4, 5, although 2 was woken at its start; the second has 2 at
        // the end.
        Assert.Equal([0, 1, 4, 5, 0, 1, 4, 5, 2], Sleeper.Calls);
    }

    [Fact]
    public void A_retired_object_stays_in_play_until_the_end_of_its_frame_and_can_come_back()
    {
        SceneObject pooled = null!;
        var world = new TestWorld(e =>
        {
            pooled = e.CreateObject("pooled");
            pooled.AddComponent<Marker>();
        });
        var engine = world.Engine;
        // Retiring is a request: the object stays active and alive until the frame ends.
        engine.Retire(pooled);
        Assert.True(pooled.ActiveSelf);
        Assert.True(pooled.IsAlive);
        world.Frames(1);
        Assert.False(pooled.ActiveSelf);
        Assert.False(pooled.IsDestroyed);
        // A retired object is inactive, which takes it out of the name lookup, but it stays in
        // All. A destroyed one leaves both.
        Assert.Null(engine.Objects.FindByName("pooled"));
        Assert.Contains(pooled, engine.Objects.All);
        pooled.SetActive(true);
        Assert.Same(pooled, engine.Objects.FindByName("pooled"));

        // Destruction wins over retirement asked in the same frame.
        engine.Retire(pooled);
        engine.Destroy(pooled);
        world.Frames(1);
        Assert.True(pooled.IsDestroyed);
        Assert.DoesNotContain(pooled, engine.Objects.All);
    }
}
