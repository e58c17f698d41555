using System.Threading.Channels;

namespace Harvester.Desktop.Services;

/// <summary>
/// A thread of its own that takes what any thread posts, one item at a time in the order posted, so the
/// senders (the frame among them) never wait for the slow part: a disk, a report. A bounded worker makes a
/// sender wait for room rather than lose an item. <see cref="Drain"/> waits until everything posted before
/// it has been handled.
/// </summary>
public sealed class QueueWorker<T> : IDisposable
{
    private readonly Channel<Item> channel;
    private readonly Action<T> take;
    private readonly Action? caughtUp;
    private readonly Action? drained;
    private readonly Action? full;
    private readonly Action<Exception>? failed;
    private readonly Action? stopped;
    private readonly Thread thread;
    private int closed;
    private int fullSaid;

    /// <param name="name">The thread's name.</param>
    /// <param name="take">Handles one item, on the worker thread.</param>
    /// <param name="capacity">Items that may wait; null for no bound.</param>
    /// <param name="caughtUp">Runs on the worker thread each time nothing more is waiting (a batch is complete).</param>
    /// <param name="drained">Runs on the worker thread for each <see cref="Drain"/>, once what came before it is handled.</param>
    /// <param name="full">Runs once, on the sender's thread, the first time a sender must wait for room.</param>
    /// <param name="failed">An exception out of the handlers: nothing after it is handled (the items are dropped, the
    /// drains still answered, so no sender waits on a dead worker).</param>
    /// <param name="stopped">Runs last on the worker thread, once the worker is shut down and all is handled.</param>
    public QueueWorker(string name, Action<T> take, int? capacity = null, Action? caughtUp = null, Action? drained = null,
        Action? full = null, Action<Exception>? failed = null, Action? stopped = null)
    {
        this.take = take;
        this.caughtUp = caughtUp;
        this.drained = drained;
        this.full = full;
        this.failed = failed;
        this.stopped = stopped;
        channel = capacity is { } bound
            ? Channel.CreateBounded<Item>(new BoundedChannelOptions(bound) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait })
            : Channel.CreateUnbounded<Item>(new UnboundedChannelOptions { SingleReader = true });
        thread = new Thread(Run) { IsBackground = true, Name = name };
        thread.Start();
    }

    /// <summary>Queues one item; false once the worker is shut down (the item is not handled).</summary>
    public bool Post(T item) => Send(new Item(item, null));

    /// <summary>Waits until every item posted so far has been handled. False when the wait ran out (they are still
    /// handled later); true at once after the shutdown.</summary>
    public bool Drain(TimeSpan timeout)
    {
        var done = new ManualResetEventSlim(false);
        if (!Send(new Item(default!, done)))
        {
            done.Dispose();
            return true;
        }
        if (!done.Wait(timeout)) return false; // the worker still sets it; it is left to the collector
        done.Dispose();
        return true;
    }

    /// <summary>Takes no more items and waits up to <paramref name="wait"/> for those queued. False when the wait ran
    /// out: the worker goes on in the background and ends with the process.</summary>
    public bool Stop(TimeSpan wait)
    {
        if (Interlocked.Exchange(ref closed, 1) != 0) return true;
        channel.Writer.TryComplete();
        return thread.Join(wait);
    }

    /// <summary>Shuts the worker down without waiting.</summary>
    public void Dispose() => Stop(TimeSpan.Zero);

    private bool Send(Item item)
    {
        var writer = channel.Writer;
        if (writer.TryWrite(item)) return true;
        if (Volatile.Read(ref closed) != 0) return false;
        if (Interlocked.Exchange(ref fullSaid, 1) == 0) full?.Invoke();
        try
        {
            writer.WriteAsync(item).AsTask().GetAwaiter().GetResult();
            return true;
        }
        catch (ChannelClosedException)
        {
            return false;
        }
    }

    private void Run()
    {
        var reader = channel.Reader;
        bool handling = true;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            try
            {
                while (reader.TryRead(out var item))
                {
                    if (item.Done is { } done)
                    {
                        if (handling) drained?.Invoke();
                        Answer(done);
                    }
                    else if (handling)
                    {
                        take(item.Value);
                    }
                }
                if (handling) caughtUp?.Invoke();
            }
            catch (Exception e) when (handling)
            {
                handling = false;
                failed?.Invoke(e);
            }
        }
        stopped?.Invoke();
    }

    private static void Answer(ManualResetEventSlim done)
    {
        try { done.Set(); }
        catch (ObjectDisposedException) { } // the waiter was answered and went on
    }

    private readonly record struct Item(T Value, ManualResetEventSlim? Done);
}
