using System.Diagnostics;

namespace Harvester.Bench.Headless;

/// <summary>
/// Headless frame cost while the bot plays a level: levels 1, 10 and 40 from a fresh save that starts at
/// that level, from 4 seconds after the level loads until the bot leaves it or 120 seconds have passed
/// (sweeping the field, cutting, collecting, selling, shopping). The target is a frame at level 40 within
/// 1.5 times a frame at level 1, and no bytes allocated by a steady frame.
/// </summary>
internal static class LevelFrameBench
{
    public static readonly int[] Levels = [1, 10, 40];

    private const double SettleSeconds = 4;
    /// <summary>
    /// Read once, when the class is initialized; a missing or unreadable value gives 120.
    /// </summary>
    private static readonly double MeasuredSeconds = double.TryParse(Environment.GetEnvironmentVariable("BENCH_SECONDS"), out var s) ? s : 120;
    /// <summary>
    /// One second of play at 1/60 s a frame, which is why the table speaks of 1 s windows.
    /// </summary>
    private const int AllocationWindowFrames = 60;

    public readonly record struct Result(int Level, int Crops, int Objects, int Frames, double MeanMicros, double P50Micros, double P99Micros, double BytesPerFrame, long CleanestWindowBytes, int CleanWindows, int Windows, int Harvested, Harvester.Platform.Diagnostics.AllocationLedger? Ledger = null);

    public static Result Measure(int level)
    {
        using var game = HeadlessGame.Create(startLevel: level);
        game.Boot();
        if (!game.RunUntilLevel(level)) throw new InvalidOperationException($"Level {level} never loaded.");
        var engine = game.Engine;
        var host = game.Host;
        host.RunFor(SettleSeconds);
        int crops = engine.GetExtension<Harvester.Game.Content.LevelCatalog>()![level].TotalCrops;
        int objects = engine.Objects.All.Count;
        int harvestedBefore = Harvested(engine);
        int harvested = harvestedBefore;

        int maxFrames = (int)Math.Round(MeasuredSeconds / host.FrameSeconds);
        var times = new double[maxFrames];
        int frames = 0;
        int windows = 0;
        int scene = engine.ActiveSceneIndex;
        long cleanest = long.MaxValue;
        int cleanWindows = 0;
        long ticksPerMicro = Stopwatch.Frequency / 1_000_000;
        var ledger = LedgerOption.Make(); // made before the count starts: its table is not the game's
        long totalBefore = GC.GetAllocatedBytesForCurrentThread();
        long windowStart = totalBefore;
        long total = 0;
        Sampler?.Start();
        engine.Ledger = ledger;
        for (int i = 0; i < maxFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            long t1 = Stopwatch.GetTimestamp();
            // The frame that leaves the level builds the next one: that is start-up work, not a level frame.
            if (engine.ActiveSceneIndex != scene || engine.QuitRequested) break;
            times[frames++] = (t1 - t0) / (double)ticksPerMicro;
            if (frames % AllocationWindowFrames == 0)
            {
                long now = GC.GetAllocatedBytesForCurrentThread();
                long bytes = now - windowStart;
                total += bytes;
                windows++;
                cleanest = Math.Min(cleanest, bytes);
                if (bytes == 0) cleanWindows++;
                harvested = Harvested(engine);
                ledger?.Mark();
                windowStart = GC.GetAllocatedBytesForCurrentThread();
            }
        }
        Sampler?.Stop();
        engine.Ledger = null;
        ledger?.Rewind(); // the frames after the last whole window are not in the figures
        frames = windows * AllocationWindowFrames;
        Array.Resize(ref times, frames);
        if (engine.Errors.Count > 0) throw new InvalidOperationException($"Level {level}: {engine.Errors[0]}");
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return new Result(level, crops, objects, frames, times.Average(), sorted[frames / 2], sorted[(int)(frames * 0.99)],
            total / (double)frames, cleanest, cleanWindows, windows, harvested - harvestedBefore, ledger);
    }

    /// <summary>
    /// Reused by each call to Harvested, so that the list's storage is not allocated anew for every
    /// window.
    /// </summary>
    private static readonly List<Harvester.Game.Harvest.CropTypeCounter> Counters = new();

    /// <summary>
    /// Sums the running totals of all counters, inactive ones included; one reading means little
    /// alone, and Measure subtracts two.
    /// </summary>
    private static int Harvested(Harvester.Platform.Engine engine)
    {
        var list = Counters;
        list.Clear();
        engine.Objects.FindAll(list, includeInactive: true);
        int n = 0;
        foreach (var c in list) n += c.CumulativeCount;
        return n;
    }

    /// <summary>
    /// Null unless BENCH_ALLOCATIONS is 1, which turns the Sampler?. calls into no-ops. Its counts
    /// add up over all rounds, the throwaway one included.
    /// </summary>
    private static readonly AllocationSampler? Sampler = Environment.GetEnvironmentVariable("BENCH_ALLOCATIONS") == "1" ? new AllocationSampler() : null;

    public static int Run(string[] args)
    {
        int[] levels = args.Length > 0 ? args.Select(int.Parse).ToArray() : Levels;
        // A throwaway round first: every path of the frame is compiled before anything is timed.
        foreach (int level in levels) Measure(level);
        var results = levels.Select(Measure).ToArray();
        Print(results);
        Sampler?.Print();
        foreach (var r in results) LedgerOption.Print($"level {r.Level}", r.Ledger, r.Frames, (long)Math.Round(r.BytesPerFrame * r.Frames));
        return 0;
    }

    public static void Print(IReadOnlyList<Result> results)
    {
        Console.WriteLine($"headless frame while the bot plays (from second {SettleSeconds:0} of the level until it leaves, at most {MeasuredSeconds:0} s; 1/60 s frames)");
        Console.WriteLine($"  {"level",5} {"crops",6} {"objects",8} {"frames",7} {"mean us",8} {"p50 us",8} {"p99 us",8} {"bytes/frame",12} {"clean 1 s windows",18} {"taken",6}");
        foreach (var r in results)
        {
            Console.WriteLine($"  {r.Level,5} {r.Crops,6} {r.Objects,8} {r.Frames,7} {r.MeanMicros,8:F1} {r.P50Micros,8:F1} {r.P99Micros,8:F1} {r.BytesPerFrame,12:F2} {$"{r.CleanWindows}/{r.Windows}",18} {r.Harvested,6}");
        }
        // First and last follow the order of the arguments, not the level numbers; a single level
        // is compared with itself and gives 1.
        var first = results[0];
        var last = results[^1];
        double ratio = last.MeanMicros / first.MeanMicros;
        Console.WriteLine($"  ratio level {last.Level} : level {first.Level} (mean) = {ratio:F2} (target at most 1.5: {(ratio <= 1.5 ? "met" : "MISSED")})");
        Console.WriteLine($"  ratio level {last.Level} : level {first.Level} (p50)  = {last.P50Micros / first.P50Micros:F2}");
    }
}
