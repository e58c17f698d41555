/*
 * Tests routines started with Routines.Run next to those started with StartRoutine, above all how
 * they end and in what order they resume. NewWorld gives two hosts, and the routines write their
 * names and the frame number into a host's Journal, which the tests compare line by line. A frame
 * of the test world lasts 0.02 s, so a wait of 0.1 s is five frames. Routines run up to their
 * first wait when started, which is why first lines carry the frame of the call.
 */
using System.Collections;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Routines;

public class DetachedRoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Journal = new();
        public long FrameNo => Engine.Time.FrameCount;
    }

    private static (TestWorld World, Host A, Host B) NewWorld()
    {
        Host a = null!, b = null!;
        var world = new TestWorld(e =>
        {
            a = e.CreateObject("a").AddComponent<Host>();
            b = e.CreateObject("b").AddComponent<Host>();
        });
        return (world, a, b);
    }

    private static IEnumerator Timed(Host h, string name, float seconds)
    {
        h.Journal.Add($"{name} start {h.FrameNo}");
        yield return new WaitSeconds(seconds);
        h.Journal.Add($"{name} end {h.FrameNo}");
    }

    [Fact]
    public void A_detached_routine_keeps_the_moments_and_order_of_a_started_one()
    {
        var (world, a, _) = NewWorld();
        a.StartRoutine(Timed(a, "started", 0.1f));
        world.Engine.Routines.Run(a, Timed(a, "run", 0.1f));
        world.Frames(10);
        // Both waits run out in frame 5, and the two routines resume in the order they were
        // started, whichever way that was.
        Assert.Equal(["started start 0", "run start 0", "started end 5", "run end 5"], a.Journal);
    }

    [Fact]
    public void An_ended_record_is_reused_and_the_routine_it_ended_never_resumes()
    {
        var (world, a, b) = NewWorld();
        var routines = world.Engine.Routines;
        // Left alone, this would end at frame 50. The test runs on to frame 123, so a routine that
        // was only suspended, or resumed through a reused record, would leave an "end" line.
        routines.Run(a, Timed(a, "first", 1f));
        world.Frames(2);
        a.SceneObject.SetActive(false); // ends the first with its object
        world.Frames(1);
        routines.Run(b, Timed(b, "second", 0.1f));
        world.Frames(60);
        a.SceneObject.SetActive(true);
        world.Frames(60);
        Assert.Equal(["first start 0"], a.Journal);
        // Started in frame 3, after 2 + 1 frames, and due 0.1 s or five frames later. A wait
        // inherited from the first routine would shift the 8.
        Assert.Equal(["second start 3", "second end 8"], b.Journal);
        Assert.Equal(0, routines.Count);
    }

    [Fact]
    public void A_routine_stopped_while_it_waits_for_the_end_of_the_frame_is_not_resumed_there()
    {
        var (world, a, b) = NewWorld();
        var routines = world.Engine.Routines;
        IEnumerator EveryEnd(Host h, string name)
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                h.Journal.Add($"{name} {h.FrameNo}");
            }
        }
        // Waits at once in frame 0, but the first end of a frame comes with frame 1, so the
        // journal starts at "a 1". The loop has no end of its own; only StopAll finishes it.
        routines.Run(a, EveryEnd(a, "a"));
        world.Frames(2);
        // Stopped with its component after it has asked for this frame's end: the pass skips it, and the
        // record taken by the next routine does not inherit its place.
        routines.StopAll(a);
        routines.Run(b, EveryEnd(b, "b"));
        world.Frames(3);
        Assert.Equal(["a 1", "a 2"], a.Journal);
        Assert.Equal(["b 3", "b 4", "b 5"], b.Journal);
    }

    [Fact]
    public void Sleeping_and_awake_routines_resumed_in_one_frame_take_turns_in_start_order()
    {
        var (world, a, _) = NewWorld();
        // Hides the class method of the same name, and adds a one-frame wait after the timed one,
        // so the routine goes from sleeping to being resumed in the next frame.
        IEnumerator Timed(string name, float seconds)
        {
            yield return new WaitSeconds(seconds);
            a.Journal.Add($"{name} {a.FrameNo}");
            yield return null;
            a.Journal.Add($"{name} again {a.FrameNo}");
        }
        IEnumerator Frames(string name, int frames)
        {
            for (int i = 0; i < frames; i++) yield return null;
            a.Journal.Add($"{name} {a.FrameNo}");
            yield return new WaitRealSeconds(0.04f);
            a.Journal.Add($"{name} again {a.FrameNo}");
        }
        a.StartRoutine(Frames("f1", 3));
        a.StartRoutine(Timed("t1", 0.06f));
        a.StartRoutine(Frames("f2", 3));
        world.Engine.Routines.Run(a, Timed("t2", 0.06f));
        a.StartRoutine(Timed("t3", 0.1f));
        world.Frames(8);
        // In frame 3 the frame counters f1 and f2 finish as the 0.06 s waits of t1 and t2 run out,
        // and they alternate as started, not grouped by kind of wait. In frame 5 the 0.04 s waits
        // begun in frame 3 end together with t3's 0.1 s, and t3, started last, comes last.
        Assert.Equal(["f1 3", "t1 3", "f2 3", "t2 3", "t1 again 4", "t2 again 4", "f1 again 5", "f2 again 5", "t3 5", "t3 again 6"], a.Journal);
        Assert.Equal(0, world.Engine.Routines.Count);
    }
}
