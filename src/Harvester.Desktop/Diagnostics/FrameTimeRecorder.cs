using System.Buffers.Text;
using System.Diagnostics;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Diagnostics;

/// <summary>
/// <c>--frame-times FILE</c>: each frame's duration in milliseconds, one a line, for outside measurements.
/// The frame only stores a number in a ring made up front; a thread of its own turns the ring into text and
/// writes it, so recording costs the frame neither an allocation nor a write. The ring holds some 18 minutes
/// of 60 frames a second: frames that come while a stalled writer leaves it full are dropped, and the log
/// says how many when the run ends.
/// </summary>
public sealed class FrameTimeRecorder : IDisposable
{
    public const int RingFrames = 1 << 16;
    private const int WakeEvery = 1 << 12;
    private const int WaitMilliseconds = 250;

    private readonly float[] ring = new float[RingFrames];
    private readonly byte[] text = new byte[WakeEvery * 16];
    private readonly FileStream file;
    private readonly string path;
    private readonly ILog log;
    private readonly Thread writer;
    private readonly AutoResetEvent wake = new(false);
    private long recorded;
    private long taken;
    private long lost;
    private volatile bool closing;
    private string? writeError;
    private bool disposed;

    private FrameTimeRecorder(FileStream file, string path, ILog log)
    {
        this.file = file;
        this.path = path;
        this.log = log;
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "frame times" };
        writer.Start();
    }

    /// <summary>Starts recording into a new (or emptied) file; null and a message when it cannot be made.</summary>
    public static FrameTimeRecorder? Open(string path, ILog log, out string? error)
    {
        error = null;
        try
        {
            var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            log.Info($"Writing each frame's time to {Path.GetFullPath(path)}.");
            return new FrameTimeRecorder(file, path, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"the frame times cannot be written to {path}: {e.Message}";
            return null;
        }
    }

    /// <summary>Frames recorded and not yet taken by the writer.</summary>
    internal long Waiting => Volatile.Read(ref recorded) - Volatile.Read(ref taken);

    /// <summary>Frame thread: one frame from its start and end stamps (<see cref="Stopwatch.GetTimestamp"/>).</summary>
    public void Add(long startTimestamp, long endTimestamp) =>
        Add((endTimestamp - startTimestamp) * 1000.0 / Stopwatch.Frequency);

    /// <summary>Frame thread: one frame's duration.</summary>
    public void Add(double milliseconds)
    {
        long n = recorded;
        if (n - Volatile.Read(ref taken) >= RingFrames)
        {
            lost++;
            return;
        }
        ring[n & (RingFrames - 1)] = (float)milliseconds;
        Volatile.Write(ref recorded, n + 1);
        if ((n & (WakeEvery - 1)) == WakeEvery - 1) wake.Set();
    }

    private void WriteLoop()
    {
        while (!closing)
        {
            wake.WaitOne(WaitMilliseconds);
            Drain();
        }
        Drain();
    }

    private void Drain()
    {
        long end = Volatile.Read(ref recorded);
        long next = taken;
        while (next < end)
        {
            int used = 0;
            while (next < end && used <= text.Length - 16)
            {
                float value = ring[next & (RingFrames - 1)];
                // Three decimals: microseconds, more than the clock's steadiness is worth.
                Utf8Formatter.TryFormat(value, text.AsSpan(used), out int written, new System.Buffers.StandardFormat('F', 3));
                used += written;
                text[used++] = (byte)'\n';
                next++;
            }
            Volatile.Write(ref taken, next);
            if (writeError is not null) continue;
            try
            {
                file.Write(text, 0, used);
            }
            catch (IOException e)
            {
                writeError = e.Message;
            }
        }
        if (writeError is null)
        {
            try
            {
                file.Flush();
            }
            catch (IOException e)
            {
                writeError = e.Message;
            }
        }
    }

    /// <summary>Writes what is left, closes the file and logs the count.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        closing = true;
        wake.Set();
        writer.Join();
        try
        {
            file.Dispose();
        }
        catch (IOException e)
        {
            writeError ??= e.Message;
        }
        wake.Dispose();
        if (writeError is not null) log.Warning($"The frame times could not all be written to {path}: {writeError}");
        else log.Info($"{recorded} frame times written to {path}{(lost > 0 ? $"; {lost} were lost because the file was written too slowly" : "")}.");
    }
}
