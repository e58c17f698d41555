/*
 * Covers the life of a routine: its first run, the kinds of wait, nesting, stopping and failure,
 * and also work handed to the main thread by another thread. Tests build a world with one Host,
 * start local iterators on it and advance the world by whole frames of 0.02 s. The iterators
 * report through the Host's Journal or a captured counter, so the exact frame of a resume can be
 * checked. Time and frames move only through the Frames calls, which keeps the counts repeatable.
 */
using System.Collections;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Component
    {
        public readonly List<string> Journal = new();
        public long FrameNo => Engine.Time.FrameCount;
    }

    /// <summary>
    /// The builder runs inside the TestWorld constructor, so host is set before it is returned.
    /// </summary>
    private static (TestWorld World, Host Host) NewWorld()
    {
        Host host = null!;
        var world = new TestWorld(e => host = e.CreateObject("host").AddComponent<Host>());
        return (world, host);
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_and_resumes_once_per_frame()
    {
        var (world, host) = NewWorld();
        IEnumerator Body()
        {
            host.Journal.Add($"start {host.FrameNo}");
            yield return null;
            host.Journal.Add($"after one {host.FrameNo}");
            yield return Wait.NextFrame;
            host.Journal.Add($"after two {host.FrameNo}");
        }
        host.StartRoutine(Body());
        // Calling Body() only creates the iterator; StartRoutine runs it to the first yield,
        // before any frame. Yielding null and Wait.NextFrame then cost one frame each.
        Assert.Equal(new[] { "start 0" }, host.Journal);
        world.Frames(3);
        Assert.Equal(new[] { "start 0", "after one 1", "after two 2" }, host.Journal);
    }

    [Fact]
    public void Game_time_waits_stop_at_time_scale_zero_and_real_time_waits_go_on()
    {
        var (world, host) = NewWorld();
        IEnumerator Game() { yield return new WaitSeconds(1f); host.Journal.Add("game"); }
        IEnumerator Real() { yield return new WaitRealSeconds(1f); host.Journal.Add("real"); }
        host.StartRoutine(Game());
        host.StartRoutine(Real());
        world.Engine.Time.TimeScale = 0f;
        world.Frames(100); // 2 real seconds
        Assert.Equal(new[] { "real" }, host.Journal);
        world.Engine.Time.TimeScale = 1f;
        // The paused frames add nothing to game time, so the full second is still to come: 49
        // frames make 0.98 s, and the 50th completes it.
        world.Frames(49);
        Assert.Equal(new[] { "real" }, host.Journal);
        world.Frames(1);
        Assert.Equal(new[] { "real", "game" }, host.Journal);
    }

    [Fact]
    public void Two_seconds_at_fifty_frames_a_second_resume_after_exactly_a_hundred_frames()
    {
        var (world, host) = NewWorld();
        IEnumerator Body() { yield return new WaitSeconds(2f); host.Journal.Add($"at {host.FrameNo}"); }
        host.StartRoutine(Body());
        // One frame more than needed, so a resume that came late would show as "at 101". As 0.02
        // has no exact binary form, a plain running sum can land just beside 2 and miss the frame
        // by one.
        world.Frames(101);
        Assert.Equal(new[] { "at 100" }, host.Journal);
    }

    [Fact]
    public void Until_end_of_frame_and_nested_routines()
    {
        var (world, host) = NewWorld();
        bool flag = false;
        IEnumerator Inner() { yield return null; host.Journal.Add("inner done"); }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            host.Journal.Add("flag");
            yield return Wait.EndOfFrame;
            host.Journal.Add("end of frame");
            yield return Inner();
            host.Journal.Add("outer done");
        }
        host.StartRoutine(Outer());
        world.Frames(3);
        Assert.Empty(host.Journal);
        flag = true;
        world.Frames(1);
        // One frame is enough for both lines: the condition is seen during the frame, and the
        // end-of-frame wait it leads to is served at the end of that same frame.
        Assert.Equal(new[] { "flag", "end of frame" }, host.Journal);
        world.Frames(2);
        // Yielding an IEnumerator runs it as a nested routine, and the outer one goes on only
        // after it has finished.
        Assert.Equal(new[] { "flag", "end of frame", "inner done", "outer done" }, host.Journal);
    }

    [Fact]
    public void Routines_stop_on_request_on_deactivation_and_with_their_component()
    {
        var (world, host) = NewWorld();
        int ticks = 0;
        // Ticks once when started and once per resume, so the expected counts are one for the
        // start plus the frames it lived: 1 + 2 = 3 in the first case.
        IEnumerator Ticker() { while (true) { ticks++; yield return null; } }

        var r = host.StartRoutine(Ticker());
        world.Frames(2);
        host.StopRoutine(r);
        world.Frames(2);
        Assert.Equal(3, ticks);
        Assert.False(r.IsRunning);

        ticks = 0;
        host.StartRoutine(Ticker());
        host.StartRoutine(Ticker());
        host.StopAllRoutines();
        world.Frames(2);
        // Two routines, stopped before any frame, leave only their two starting ticks.
        Assert.Equal(2, ticks);

        ticks = 0;
        var r2 = host.StartRoutine(Ticker());
        host.SceneObject.SetActive(false);
        world.Frames(2);
        Assert.Equal(1, ticks);
        Assert.False(r2.IsRunning);

        // Makes the host usable for the last case. The counter is reset afterwards, so a Ticker
        // revived by the reactivation would push the count above the 2 expected below.
        host.SceneObject.SetActive(true);
        ticks = 0;
        var r3 = host.StartRoutine(Ticker());
        world.Engine.Destroy(host.SceneObject);
        world.Frames(3);
        Assert.Equal(2, ticks); // the start, and the frame in which the destruction was requested
        Assert.False(r3.IsRunning);
    }

    [Fact]
    public void A_throwing_routine_ends_and_is_reported()
    {
        var (world, host) = NewWorld();
        // With the setting on, the host turns a component error into an exception out of Frames,
        // and the checks below would not be reached.
        world.Host.FailOnComponentError = false;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine broke"); }
        var r = host.StartRoutine(Bad());
        // The throw comes in the first frame. The second shows that the ended routine is not
        // resumed and reported again.
        world.Frames(2);
        Assert.False(r.IsRunning);
        Assert.Single(world.Engine.Errors);
    }
}

/// <summary>
/// Checks that actions queued from another thread wait for a frame and then run on the thread that
/// drives the engine.
/// </summary>
public class MainThreadWorkTests
{
    [Fact]
    public void Work_handed_over_from_other_threads_runs_on_the_next_frame_in_arrival_order()
    {
        var world = new TestWorld(_ => { });
        var seen = new List<int>();
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        var t = new Thread(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The loop variable is shared by all the lambdas, which run after the loop has
                // ended; without this copy they would all add 100.
                int n = i;
                world.Engine.RunOnMainThread(() => { seen.Add(n); threads.Add(Environment.CurrentManagedThreadId); });
            }
        });
        t.Start();
        // Ensures that all 100 actions are queued before the frame runs. The lists need no lock,
        // as only the actions touch them and these run on the main thread.
        t.Join();
        Assert.Empty(seen);
        world.Frames(1);
        Assert.Equal(Enumerable.Range(0, 100), seen);
        Assert.All(threads, id => Assert.Equal(mainThread, id));
    }
}
