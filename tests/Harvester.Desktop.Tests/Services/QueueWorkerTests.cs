/*
 * Pins down QueueWorker at two edges: a handler that throws, and calls made after Stop. Each test
 * waits with Drain or Stop before it reads the lists that the callbacks fill.
 */
using Harvester.Desktop.Services;

namespace Harvester.Desktop.Tests.Services;

public class QueueWorkerTests
{
    /// <summary>
    /// An upper limit, not a delay: a full minute passes only when a wait fails.
    /// </summary>
    private static readonly TimeSpan Long = TimeSpan.FromMinutes(1);

    [Fact]
    public void A_handler_that_throws_is_reported_once_and_later_drains_are_still_answered()
    {
        var taken = new List<int>();
        var failures = new List<Exception>();
        using var worker = new QueueWorker<int>("test", i =>
        {
            if (i == 2) throw new InvalidOperationException("boom");
            taken.Add(i);
        }, failed: failures.Add);

        for (int i = 0; i < 4; i++) Assert.True(worker.Post(i));
        Assert.True(worker.Drain(Long));
        Assert.True(worker.Post(5));
        // A sender waiting on a dead worker would hang the game at its next flush.
        Assert.True(worker.Drain(Long));

        // Item 2 throws, so 3 and the later 5 are accepted by Post but never reach the handler.
        Assert.Equal([0, 1], taken);
        Assert.Equal("boom", Assert.Single(failures).Message);
    }

    [Fact]
    public void After_the_stop_nothing_is_taken_and_a_drain_does_not_wait()
    {
        var taken = new List<string>();
        int stopped = 0;
        using var worker = new QueueWorker<string>("test", taken.Add, capacity: 4, stopped: () => stopped++);
        Assert.True(worker.Post("before"));

        Assert.True(worker.Stop(Long));

        Assert.False(worker.Post("after"));
        // With a zero timeout, true means that there was nothing left to wait for.
        Assert.True(worker.Drain(TimeSpan.Zero));
        Assert.True(worker.Stop(Long));
        Assert.Equal(["before"], taken);
        Assert.Equal(1, stopped);
    }
}
