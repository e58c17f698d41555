/*
 * Loads one level straight into an engine whose log stays in memory and runs it at a fixed time
 * step. Warm-up frames, an optional tracing pass and the measured loop share that engine, so each
 * stage goes on from the state the last one left. The figures are averages over the measured loop
 * alone.
 */
using System.Diagnostics;
using Harvester.Game;
using Harvester.Game.Flow;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;

namespace Harvester.Bench.Frame;

/// <summary>One steady headless frame of a level scene: time and allocated bytes per frame (target 0).</summary>
internal static class SteadyFrameBench
{
    public static int Run(int level = 1, int warmupFrames = 600, int measuredFrames = 30000)
    {
        var log = new MemoryLog();
        var engine = new Engine(new EngineOptions { Log = log, Seed = 1 });
        HarvesterGame.Install(engine, new GameSettings());
        Harvester.Game.Ads.AdsManager.MakeIfNone(engine);
        engine.LoadSceneNow(BuildIndex.OfLevel(level));
        const float dt = 1f / 60f;
        for (int i = 0; i < warmupFrames; i++) engine.RunFrame(dt);

        // An extra pass that names the frames that allocate. The byte difference is taken before
        // anything is printed, so printing is not charged to a frame.
        if (Environment.GetEnvironmentVariable("BENCH_TRACE_FRAMES") == "1")
        {
            for (int i = 0; i < measuredFrames; i++)
            {
                int lines = log.Lines.Count;
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                engine.RunFrame(dt);
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (b == 0) continue;
                Console.WriteLine($"  frame {engine.Time.FrameCount}: {b} bytes");
                for (int k = lines; k < log.Lines.Count; k++) Console.WriteLine($"    log: {log.Lines[k].Message}");
            }
        }
        // Made before the first byte reading, which keeps the ledger's own memory out of the
        // count.
        var ledger = LedgerOption.Make();
        engine.Ledger = ledger;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < measuredFrames; i++) engine.RunFrame(dt);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        engine.Ledger = null;

        // For example, 600 ms over 30000 frames is 600 * 1000 / 30000 = 20 us.
        double perFrameUs = watch.Elapsed.TotalMilliseconds * 1000.0 / measuredFrames;
        double bytesPerFrame = bytes / (double)measuredFrames;
        Console.WriteLine($"steady headless frame, level {level}, {engine.Objects.All.Count} objects");
        Console.WriteLine($"  frames measured   {measuredFrames}");
        Console.WriteLine($"  time per frame    {perFrameUs:F1} us");
        Console.WriteLine($"  bytes per frame   {bytesPerFrame:F2} (target 0)");
        LedgerOption.Print($"level {level}", ledger, measuredFrames, bytes);
        // The figures are printed even when components failed; exit code 1 marks such a run.
        if (engine.Errors.Count > 0)
        {
            Console.WriteLine($"  component errors  {engine.Errors.Count}: {engine.Errors[0]}");
            return 1;
        }
        return 0;
    }
}
