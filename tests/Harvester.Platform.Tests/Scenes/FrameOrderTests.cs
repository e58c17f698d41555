/*
 * Pins down when the engine calls component hooks: order within a frame, fixed steps, activation,
 * errors, and focus, pause and quit. Most tests build a TestWorld whose components write labelled
 * lines to a journal, run some frames and compare the lines. The journal is often cleared after
 * the first frame, because creation and first-frame calls would otherwise mix with the calls under
 * test.
 */
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Scenes;

public class FrameOrderTests
{
    [Fact]
    public void Hooks_run_in_frame_order_and_creation_waits_for_the_whole_scene()
    {
        var journal = new List<string>();
        Recorder? second = null;
        var world = new TestWorld(e =>
        {
            // AddComponent returns before Created runs, which leaves time to set the journal and
            // label that the hooks write with.
            var a = e.CreateObject("a").AddComponent<Recorder>();
            a.Journal = journal; a.Label = "a";
            journal.Add("built a");
            second = e.CreateObject("b").AddComponent<Recorder>();
            second.Journal = journal; second.Label = "b";
            journal.Add("built b");
        });

        // Nothing runs while the scene is built; then all creations, then all enables.
        Assert.Equal(new[] { "built a", "built b", "a:Created", "b:Created", "a:Enabled", "b:Enabled" }, journal);

        journal.Clear();
        world.Frames(1);
        // First frame: the physics step skips components that have not had their first frame yet.
        Assert.Equal(new[] { "a:FirstFrame", "b:FirstFrame", "a:Frame", "b:Frame", "a:AfterFrame", "b:AfterFrame" }, journal);

        journal.Clear();
        world.Frames(1);
        Assert.Equal(new[] { "a:PhysicsStep", "b:PhysicsStep", "a:Frame", "b:Frame", "a:AfterFrame", "b:AfterFrame" }, journal);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_through_an_accumulator()
    {
        var journal = new List<string>();
        var world = new TestWorld(e =>
        {
            var r = e.CreateObject("a").AddComponent<Recorder>();
            r.Journal = journal; r.Label = "a";
        }, frameSeconds: 0.05f);
        // Uses up the first frame, in which the component gets no physics steps and the count
        // below would fall short.
        world.Frames(1);
        journal.Clear();

        // One frame holds two and a half steps, so the remainder must carry over; dropping it
        // would give 2 + 2 = 4 steps.
        world.Frames(2); // 0.1 s: five steps of 0.02 s
        Assert.Equal(5, journal.Count(j => j == "a:PhysicsStep"));

        // A zero scale stops the physics steps, but Frame is still called once per frame.
        world.Engine.Time.TimeScale = 0f;
        journal.Clear();
        world.Frames(10);
        Assert.DoesNotContain("a:PhysicsStep", journal);
        Assert.Equal(10, journal.Count(j => j == "a:Frame"));
    }

    [Fact]
    public void Delta_time_reads_the_fixed_step_inside_a_physics_step()
    {
        var seen = new List<float>();
        // A frame of 1/60 s differs from the 0.02 s step, so a probe that read the frame's delta
        // would be noticed.
        var world = new TestWorld(e => e.CreateObject("p").AddComponent<DeltaProbe>().Seen = seen, frameSeconds: 1f / 60f);
        world.Frames(10);
        Assert.All(seen, d => Assert.Equal(0.02f, d));
        // Assert.All passes on an empty list, so this makes sure that physics steps were seen at
        // all.
        Assert.NotEmpty(seen);
    }

    private sealed class DeltaProbe : Component
    {
        public List<float> Seen = new();
        protected internal override void PhysicsStep() => Seen.Add(Engine.Time.DeltaTime);
    }

    [Fact]
    public void Deactivation_disables_components_below_and_reactivation_does_not_create_again()
    {
        var journal = new List<string>();
        SceneObject parent = null!;
        var world = new TestWorld(e =>
        {
            parent = e.CreateObject("parent");
            var child = e.CreateObject("child", parent);
            var r = child.AddComponent<Recorder>();
            r.Journal = journal; r.Label = "c";
        });
        world.Frames(1);
        journal.Clear();

        // Only the child has a recorder, so its Disabled line shows that the change travels down
        // the tree. No frame hook follows it.
        parent.SetActive(false);
        world.Frames(1);
        Assert.Equal(new[] { "c:Disabled" }, journal);

        journal.Clear();
        parent.SetActive(true);
        world.Frames(1);
        // Neither Created nor FirstFrame comes again, and as the first frame is already behind it,
        // the component gets its physics step at once.
        Assert.Equal(new[] { "c:Enabled", "c:PhysicsStep", "c:Frame", "c:AfterFrame" }, journal);
    }

    [Fact]
    public void An_object_created_inactive_is_created_when_first_activated()
    {
        var journal = new List<string>();
        SceneObject hidden = null!;
        var world = new TestWorld(e =>
        {
            hidden = e.CreateObject("hidden", active: false);
            var r = hidden.AddComponent<Recorder>();
            r.Journal = journal; r.Label = "h";
        });
        world.Frames(2);
        Assert.Empty(journal);

        hidden.SetActive(true);
        // Both calls happen inside SetActive, before another frame runs; the first frame hook
        // still waits for the next frame.
        Assert.Equal(new[] { "h:Created", "h:Enabled" }, journal);
        world.Frames(1);
        Assert.Equal("h:FirstFrame", journal[2]);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_frame_goes_on()
    {
        var journal = new List<string>();
        var world = new TestWorld(e =>
        {
            e.CreateObject("bad").AddComponent<Thrower>();
            var r = e.CreateObject("good").AddComponent<Recorder>();
            r.Journal = journal; r.Label = "g";
        });
        // With the flag left on, the first error would end the run with an exception, as the next
        // test shows.
        world.Host.FailOnComponentError = false;
        world.Frames(3);
        Assert.Equal(3, journal.Count(j => j == "g:Frame"));
        // One error for each of the three frames: a component that throws keeps being called.
        Assert.Equal(3, world.Engine.Errors.Count);
        Assert.Contains(world.Log.Lines, l => l.Level == "error" && l.Message.Contains("Thrower") && l.Message.Contains("boom"));
    }

    [Fact]
    public void The_headless_host_fails_the_run_on_a_component_error_when_asked()
    {
        var world = new TestWorld(e => e.CreateObject("bad").AddComponent<Thrower>());
        var e = Assert.Throws<Harvester.Platform.Hosting.ComponentFailureException>(() => world.Frames(1));
        Assert.Contains("boom", e.Message);
    }

    [Fact]
    public void A_fault_reported_between_frames_is_logged_and_fails_the_next_frame_once()
    {
        var world = new TestWorld(e => e.CreateObject("quiet"));
        world.Frames(1);

        world.Engine.ReportFault(null, "callback", "nowhere to go");

        Assert.Contains(world.Log.Lines, l => l.Level == "error" && l.Message.Contains("nowhere to go"));
        // The fault was logged at once, but the exception waits until the host runs a frame.
        var e = Assert.Throws<Harvester.Platform.Hosting.ComponentFailureException>(() => world.Frames(1));
        Assert.Contains("nowhere to go", e.Message);
        // Must not throw: the fault was used up by the frame before.
        world.Frames(1);
    }

    private sealed class Thrower : Component
    {
        protected internal override void Frame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Focus_pause_and_quit_reach_live_components()
    {
        var journal = new List<string>();
        var world = new TestWorld(e =>
        {
            var r = e.CreateObject("a").AddComponent<Recorder>();
            r.Journal = journal; r.Label = "a";
        });
        world.Frames(1);
        journal.Clear();
        world.Engine.SetFocus(false);
        world.Engine.SetFocus(false); // no change, no call
        world.Engine.SetPaused(true);
        world.Engine.SetPaused(false);
        world.Engine.Shutdown();
        // A second shutdown must not add another Quitting line, which the exact list below would
        // reveal.
        world.Engine.Shutdown();
        Assert.Equal(new[] { "a:Focus(False)", "a:Pause(True)", "a:Pause(False)", "a:Quitting" }, journal);
    }
}
