using System.Collections.Concurrent;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Services.Ads;

/// <summary>
/// The one thread that hands impressions on, off the main thread as the real ad service does. One worker
/// and one queue keep them in the order the videos played, so a later impression never overtakes an
/// earlier one with its lifetime revenue.
/// </summary>
public sealed class ImpressionWorker : IDisposable
{
    /// <summary>How long the shutdown waits for impressions still queued.</summary>
    public static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(3);

    private readonly BlockingCollection<Item> queue = new(new ConcurrentQueue<Item>());
    private readonly Action<string> report;
    private readonly ILog log;
    private readonly Thread thread;
    private int disposed;

    /// <param name="report">Reports one impression of the given placement; runs on the worker thread.</param>
    public ImpressionWorker(Action<string> report, ILog log)
    {
        this.report = report;
        this.log = log;
        thread = new Thread(Work) { IsBackground = true, Name = "ad impressions" };
        thread.Start();
    }

    /// <summary>Queues the impression of a video that went on screen.</summary>
    public void Post(string placement)
    {
        if (!TryAdd(new Item(placement, null)))
            log.Warning($"An ad impression for '{placement}' came after the ad service shut down; it is not reported.");
    }

    /// <summary>Waits until every impression queued so far has been handed on; false when the wait ran out.</summary>
    public bool Drain(TimeSpan timeout)
    {
        using var done = new ManualResetEventSlim(false);
        if (!TryAdd(new Item(null, done))) return true;
        return done.Wait(timeout);
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        queue.CompleteAdding();
        if (!thread.Join(ShutdownWait))
        {
            log.Warning($"The ad impressions still queued were not reported within {ShutdownWait.TotalSeconds:0} s.");
            return; // the worker still reads the queue; it is a background thread and ends with the process
        }
        queue.Dispose();
    }

    private bool TryAdd(Item item)
    {
        try
        {
            queue.Add(item);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            return false;
        }
    }

    private void Work()
    {
        foreach (var item in queue.GetConsumingEnumerable())
        {
            if (item.Placement is { } placement)
            {
                try { report(placement); }
                catch (Exception e) { log.Error($"Reporting an ad impression failed: {e}"); }
            }
            else
            {
                try { item.Done!.Set(); }
                catch (ObjectDisposedException) { } // the waiter gave up and went on
            }
        }
    }

    private readonly record struct Item(string? Placement, ManualResetEventSlim? Done);
}
