using System.Collections.Concurrent;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Services.Events;

/// <summary>
/// Appends event lines to events.jsonl on a writer thread of its own, fed by a bounded queue, so a report
/// costs the frame only the line's serialisation. Safe to use from any thread. When the queue is full the
/// sender waits for room rather than lose the line: that happens only if the disk falls far behind.
/// </summary>
public sealed class EventSink : IDisposable
{
    public const string FileName = "events.jsonl";
    public const int DefaultCapacity = 8192;

    /// <summary>How long a flush on pause or quit waits for the disk before the game goes on.</summary>
    public static readonly TimeSpan DefaultFlushTimeout = TimeSpan.FromSeconds(3);

    private readonly BlockingCollection<Item> queue;
    private readonly Thread writer;
    private readonly ILog log;
    private readonly FileStream? stream;
    private int fullWarned;
    private int closedWarned;
    private bool writeFailed;
    private int disposed;
    private int completedFlushes;

    public EventSink(string directory, ILog log, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.log = log;
        Path = System.IO.Path.Combine(directory, FileName);
        queue = new BlockingCollection<Item>(new ConcurrentQueue<Item>(), capacity);
        stream = OpenForAppend(Path, log);
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "events.jsonl writer" };
        writer.Start();
    }

    public string Path { get; }

    /// <summary>Flushes completed so far; each one put every line queued before it on the disk.</summary>
    public int CompletedFlushes => Volatile.Read(ref completedFlushes);

    /// <summary>Queues one line (UTF-8 JSON ending in a line feed). Lines keep the order in which they were queued.</summary>
    public void Append(byte[] line)
    {
        ArgumentNullException.ThrowIfNull(line);
        Enqueue(new Item(line, null));
    }

    /// <summary>
    /// Waits until every line queued so far is written and flushed to the disk, or the timeout passes.
    /// Returns false on a timeout (the lines are still written later).
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        if (Volatile.Read(ref disposed) != 0) return true;
        var done = new ManualResetEventSlim(false);
        if (!Enqueue(new Item(null, done))) return true;
        if (done.Wait(timeout))
        {
            done.Dispose();
            return true;
        }
        log.Warning($"{FileName}: the disk did not take the queued events within {timeout.TotalSeconds:0.#} s; they are written as soon as it does.");
        return false;
    }

    public bool Flush() => Flush(DefaultFlushTimeout);

    /// <summary>Writes what is queued, then closes the file. Lines sent afterwards are dropped with one warning.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        queue.CompleteAdding();
        if (!writer.Join(DefaultFlushTimeout))
        {
            log.Warning($"{FileName}: the writer did not finish within {DefaultFlushTimeout.TotalSeconds:0} s; the last events may be missing.");
            return; // the writer still owns the stream; it is a background thread and ends with the process
        }
        stream?.Dispose();
        queue.Dispose();
    }

    private bool Enqueue(Item item)
    {
        try
        {
            if (queue.TryAdd(item)) return true;
            if (Interlocked.Exchange(ref fullWarned, 1) == 0)
            {
                log.Warning($"{FileName}: {queue.BoundedCapacity} events are waiting for the disk; senders now wait for room.");
            }
            queue.Add(item);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ObjectDisposedException)
        {
            if (Interlocked.Exchange(ref closedWarned, 1) == 0) log.Warning($"{FileName}: an event arrived after the services shut down; it is not recorded.");
            return false;
        }
    }

    private void WriteLoop()
    {
        foreach (var item in queue.GetConsumingEnumerable())
        {
            if (item.Line is { } line)
            {
                Write(line);
                if (queue.Count == 0) FlushStream(toDisk: false);
            }
            else
            {
                FlushStream(toDisk: true);
                Interlocked.Increment(ref completedFlushes);
                item.Done!.Set();
            }
        }
        FlushStream(toDisk: true);
    }

    private void Write(byte[] line)
    {
        if (stream is null) return;
        try
        {
            stream.Write(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportWriteFailure(e);
        }
    }

    private void FlushStream(bool toDisk)
    {
        if (stream is null) return;
        try
        {
            stream.Flush(toDisk);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportWriteFailure(e);
        }
    }

    private void ReportWriteFailure(Exception e)
    {
        if (writeFailed) return;
        writeFailed = true;
        log.Error($"{FileName} could not be written ({e.Message}); some events of this run may be missing.");
    }

    private static FileStream? OpenForAppend(string path, ILog log)
    {
        try
        {
            var s = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 16 * 1024);
            EndTornLine(path, s);
            return s;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{FileName} cannot be opened ({e.Message}); the events of this run are not recorded.");
            return null;
        }
    }

    /// <summary>A run killed in the middle of a line leaves it unfinished; the next line must not be glued to it.</summary>
    private static void EndTornLine(string path, FileStream s)
    {
        if (s.Length == 0) return;
        using var read = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        read.Seek(-1, SeekOrigin.End);
        if (read.ReadByte() != '\n') s.WriteByte((byte)'\n');
    }

    private readonly record struct Item(byte[]? Line, ManualResetEventSlim? Done);
}
