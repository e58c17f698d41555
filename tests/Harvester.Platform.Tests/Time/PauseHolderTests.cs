/*
 * Checks that a pause held by several objects ends only with the last release, and that a time
 * scale chosen meanwhile waits until then.
 */
namespace Harvester.Platform.Tests.Time;

public class PauseHolderTests
{
    [Fact]
    public void Play_runs_again_only_when_the_last_holder_lets_go_and_a_chosen_scale_does_not_lift_a_pause()
    {
        var world = new TestWorld(_ => { });
        var time = world.Engine.Time;
        object video = new(), gate = new();

        time.HoldPause(video);
        time.HoldPause(gate);
        time.HoldPause(gate); // holding twice is holding once
        time.TimeScale = 1f;  // a level choosing its scale
        double elapsed = time.Elapsed, real = time.RealElapsed;
        world.Frames(5);
        // The scale reads 0 while held, although 1 was just set.
        Assert.Equal(0f, time.TimeScale);
        Assert.Equal(elapsed, time.Elapsed);
        Assert.True(time.RealElapsed > real);

        Assert.True(time.ReleasePause(video));
        // A second release by the same holder returns false and leaves the gate's hold in place.
        Assert.False(time.ReleasePause(video));
        world.Frames(5);
        Assert.Equal(elapsed, time.Elapsed);
        Assert.True(time.IsPaused);

        time.TimeScale = 0.5f;
        Assert.True(time.ReleasePause(gate));
        Assert.False(time.IsPaused);
        world.Frames(5);
        Assert.Equal(0.5f, time.TimeScale);
        // Five frames of 0.02 s at half scale add 0.05 s.
        Assert.Equal(elapsed + 5 * 0.02 * 0.5, time.Elapsed, 5);
    }
}
