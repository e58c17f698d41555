/*
 * Feeds ProgressWatch a target, a distance and a frame time by hand, with no engine, to pin down
 * when it reports being stuck.
 */
using System.Numerics;
using Harvester.Game.Autoplay;

namespace Harvester.Game.Tests.Autoplay;

public class ProgressWatchTests
{
    private static readonly Vector2 Target = new(10f, 0f);

    [Fact]
    public void Standing_still_counts_as_stuck_after_the_patience_and_steady_progress_never_does()
    {
        var still = new ProgressWatch();
        var moving = new ProgressWatch();
        bool stuckStill = false, stuckMoving = false;
        for (int frame = 0; frame < 200; frame++) // 4 seconds at 50 frames a second
        {
            stuckStill |= still.IsStuck(Target, 8f, 0.02f);
            // The distance falls by 0.3 a frame, from 100 to 40.3 at frame 199, so it never stops
            // shrinking.
            stuckMoving |= moving.IsStuck(Target, 100f - frame * 0.3f, 0.02f);
        }
        Assert.True(stuckStill);
        Assert.False(stuckMoving);
    }

    [Fact]
    public void A_new_target_starts_the_patience_again()
    {
        var watch = new ProgressWatch();
        // 140 frames are 2.8 seconds, still within the patience. Without a restart, the 141
        // further frames would bring the wait to 5.6 seconds, past the 4 that count as stuck
        // above.
        for (int frame = 0; frame < 140; frame++) Assert.False(watch.IsStuck(Target, 8f, 0.02f));
        Assert.False(watch.IsStuck(new Vector2(0f, 10f), 8f, 0.02f));
        for (int frame = 0; frame < 140; frame++) Assert.False(watch.IsStuck(new Vector2(0f, 10f), 8f, 0.02f));
    }
}
