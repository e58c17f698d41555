using Harvester.Bench.Shared;
using Harvester.Desktop.Hosting;

namespace Harvester.Bench.Window;

/// <summary>
/// Watches the game's frames from inside the host: when the first one was shown, how long each steady frame
/// took, what it allocated and how many crops it drew. Keeps everything in arrays made up front.
/// </summary>
internal sealed class WindowFrameProbe(int warmupFrames, int frames, Harvester.Platform.Engine? ledgerEngine = null) : IFrameWatcher
{
    /// <summary>With BENCH_LEDGER=1 (and an engine given), what the measured frames allocated, by hook and stage.</summary>
    public Harvester.Platform.Diagnostics.AllocationLedger? Ledger { get; } = ledgerEngine is null ? null : LedgerOption.Make();

    /// <summary>Bytes the frame loop's thread allocated over the measured frames.</summary>
    public long SteadyBytes => steadyBytes;

    public int SteadyFrames => steadyFrames;

    private readonly FrameTimings timings = new(frames);
    private long firstFrameTicks;
    private long lastTimestamp;
    private long lastAllocated;
    private long steadyBytes;
    private long drawingBytes;
    private long lastDrawing;
    private long cropsDrawn;
    private int steadyFrames;

    public void FrameShown(long frame, FramePresenter presenter)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (frame == 1) firstFrameTicks = DateTime.UtcNow.Ticks;
        if (frame > warmupFrames && steadyFrames < frames)
        {
            timings.Add(System.Diagnostics.Stopwatch.GetElapsedTime(lastTimestamp, now).TotalMilliseconds);
            steadyBytes += allocated - lastAllocated;
            drawingBytes += presenter.BytesAllocated - lastDrawing;
            cropsDrawn += presenter.Scene.CropsLastFrame;
            steadyFrames++;
        }
        lastTimestamp = now;
        lastDrawing = presenter.BytesAllocated;
        // Between frames: the ledger covers exactly the measured ones.
        if (ledgerEngine is not null) ledgerEngine.Ledger = frame >= warmupFrames && steadyFrames < frames ? Ledger : null;
        lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    public string ResultLine() => FormattableString.Invariant(
        $"result first_frame_ticks={firstFrameTicks} p50_ms={timings.Percentile(0.5):F2} p99_ms={timings.Percentile(0.99):F2} peak_mb={PeakMemory.Megabytes():F0} crops_drawn={cropsDrawn / Math.Max(1, steadyFrames)} bytes_per_frame={steadyBytes / (double)Math.Max(1, steadyFrames):F1} drawing_bytes_per_frame={drawingBytes / (double)Math.Max(1, steadyFrames):F1}");
}
