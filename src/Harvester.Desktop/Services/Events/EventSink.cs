using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Services.Events;

/// <summary>
/// Appends event lines to events.jsonl on a writer thread of its own, fed by a bounded queue, so a report
/// costs the frame only the line's serialisation. Safe to use from any thread. When the queue is full the
/// sender waits for room rather than lose the line: that happens only if the disk falls far behind. The
/// file is begun again once it reaches <see cref="RotateAtBytes"/>, the full one kept as
/// <see cref="PreviousFileName"/>; a write that fails never reaches the game (see <see cref="AppendFile"/>).
/// </summary>
public sealed class EventSink : IDisposable
{
    public const string FileName = "events.jsonl";
    public const string PreviousFileName = "events.previous.jsonl";
    public const int DefaultCapacity = 8192;

    /// <summary>The size at which the file is moved to <see cref="PreviousFileName"/> and begun again.</summary>
    public const long RotateAtBytes = 8 * 1024 * 1024;

    /// <summary>How long a flush on pause or quit waits for the disk before the game goes on.</summary>
    public static readonly TimeSpan DefaultFlushTimeout = TimeSpan.FromSeconds(3);

    /// <summary>Lines are gathered into one write up to this size.</summary>
    private const int BatchBytes = 64 * 1024;

    private readonly QueueWorker<byte[]> writer;
    private readonly ILog log;
    private readonly AppendFile file;
    private readonly Action? beforeWrite;
    private byte[] batch = new byte[BatchBytes];
    private int batched;
    private int closedWarned;
    private int disposed;
    private int completedFlushes;
    private bool writerFailed;

    public EventSink(string directory, ILog log, int capacity = DefaultCapacity, long rotateAtBytes = RotateAtBytes)
        : this(directory, log, capacity, rotateAtBytes, beforeWrite: null)
    {
    }

    /// <param name="beforeWrite">Runs on the writer thread before each write: tests hold the writer with it.</param>
    internal EventSink(string directory, ILog log, int capacity, long rotateAtBytes, Action? beforeWrite)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.log = log;
        this.beforeWrite = beforeWrite;
        Path = System.IO.Path.Combine(directory, FileName);
        file = new AppendFile(Path, System.IO.Path.Combine(directory, PreviousFileName), rotateAtBytes, Report);
        file.TryOpen();
        writer = new QueueWorker<byte[]>("events.jsonl writer", Gather, capacity, caughtUp: WriteBatch, drained: FlushToDisk,
            full: () => log.Warning($"{FileName}: {capacity} events are waiting for the disk; senders now wait for room."),
            failed: WriterFailed, stopped: Close);
    }

    public string Path { get; }

    /// <summary>Flushes completed so far; each one put every line queued before it on the disk.</summary>
    public int CompletedFlushes => Volatile.Read(ref completedFlushes);

    /// <summary>Queues one line (UTF-8 JSON ending in a line feed). Lines keep the order in which they were queued.</summary>
    public void Append(byte[] line)
    {
        ArgumentNullException.ThrowIfNull(line);
        if (!writer.Post(line) && Interlocked.Exchange(ref closedWarned, 1) == 0)
        {
            log.Warning($"{FileName}: an event arrived after the services shut down; it is not recorded.");
        }
    }

    /// <summary>
    /// Waits until every line queued so far is written and flushed to the disk, or the timeout passes.
    /// Returns false on a timeout (the lines are still written later).
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        if (Volatile.Read(ref disposed) != 0) return true;
        if (writer.Drain(timeout)) return true;
        log.Warning($"{FileName}: the disk did not take the queued events within {timeout.TotalSeconds:0.#} s; they are written as soon as it does.");
        return false;
    }

    public bool Flush() => Flush(DefaultFlushTimeout);

    /// <summary>Writes what is queued, then closes the file. Lines sent afterwards are dropped with one warning.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        if (!writer.Stop(DefaultFlushTimeout))
        {
            // The writer still owns the file; it is a background thread and ends with the process.
            log.Warning($"{FileName}: the writer did not finish within {DefaultFlushTimeout.TotalSeconds:0} s; the last events may be missing.");
        }
    }

    private void FlushToDisk()
    {
        WriteBatch();
        file.Flush(toDisk: true);
        Interlocked.Increment(ref completedFlushes);
    }

    private void WriterFailed(Exception e)
    {
        // Nothing here may end the game; the events after this one are lost, and that is said.
        writerFailed = true;
        log.Error($"{FileName}: the writer stopped on an error; later events are not recorded: {e}");
        file.Dispose();
    }

    private void Close()
    {
        if (writerFailed) return;
        WriteBatch();
        file.Dispose();
    }

    private void Gather(byte[] line)
    {
        if (batched + line.Length > batch.Length)
        {
            WriteBatch();
            if (line.Length > batch.Length) batch = new byte[line.Length];
        }
        line.CopyTo(batch, batched);
        batched += line.Length;
    }

    private void WriteBatch()
    {
        if (batched == 0) return;
        beforeWrite?.Invoke();
        file.Append(batch.AsSpan(0, batched));
        batched = 0;
    }

    private void Report(string message, bool problem)
    {
        if (problem) log.Error(message);
        else log.Info(message);
    }
}
