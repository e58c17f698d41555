/*
 * Runs the game and the bare program as child processes, one after the other in each round, and
 * compares the figures they report. Each child prints a line starting with "result " that holds
 * key=value pairs; TryRun picks it out of the standard output and ChildResult.Parse turns it into
 * numbers. Run collects a result per side and round, takes the medians and prints them through
 * Row. The exit code is 2 without a display and 1 when a child fails; a missed target is marked in
 * the table but still ends in 0.
 */
using System.Diagnostics;
using System.Globalization;
using Harvester.Game.Content;

namespace Harvester.Bench.Window;

/// <summary>
/// The real game at its largest level in a 1280x720 window beside the bare instanced program (bench/BareInstanced)
/// drawing every crop of the same level, each in a process of its own, in turns: frame p50 and p99, crops drawn
/// per frame, peak memory and launch to first frame, each as a ratio of the two from the same run.
/// Needs a display: xvfb-run -a -s "-screen 0 1280x720x24".
/// </summary>
internal static class WindowBench
{
    public const int Level = 36;
    public const int Width = 1280;
    public const int Height = 720;
    // Five seconds of play: the level is built, the code warm, and the flying-crop pool has grown to what
    // the bot keeps out at once.
    private const int WarmupFrames = 300;

    // Targets: game over bare.
    private const double FrameP50Target = 0.5;
    private const double FrameP99Target = 0.6;
    private const double MemoryTarget = 1.2;
    private const double StartupTarget = 1.5;

    /// <summary>window [FRAMES] [ROUNDS]</summary>
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 900;
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) && r > 0 ? r : 3;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("window bench: no display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 2;
        }
        // The bare program is handed a crop count, not a level, so the count is read from the same
        // level the game loads.
        int crops = LevelCatalog.LoadBuiltIn()[Level].TotalCrops;
        string benchDll = Path.Combine(AppContext.BaseDirectory, "Harvester.Bench.dll");
        string bareDll = Path.Combine(AppContext.BaseDirectory, "BareInstanced.dll");

        var game = new List<ChildResult>();
        var bare = new List<ChildResult>();
        for (int round = 0; round < rounds; round++)
        {
            // Turns, so a machine that gets busier slows both alike.
            if (!TryRun(benchDll, ["window-game", Level.ToString(CultureInfo.InvariantCulture), WarmupFrames.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture)], out var g)) return 1;
            if (!TryRun(bareDll, [crops.ToString(CultureInfo.InvariantCulture), frames.ToString(CultureInfo.InvariantCulture), Width.ToString(CultureInfo.InvariantCulture), Height.ToString(CultureInfo.InvariantCulture)], out var b)) return 1;
            game.Add(g);
            bare.Add(b);
        }

        var gm = ChildResult.Median(game);
        var bm = ChildResult.Median(bare);
        Console.WriteLine($"window, level {Level} ({crops} crops), {Width}x{Height}, {frames} steady frames after {WarmupFrames}, {rounds} rounds in turns (medians)");
        Console.WriteLine($"  {"measure",-28} {"game",10} {"bare",10} {"ratio",7} {"target",8}");
        Row("frame p50 (ms)", gm.P50, bm.P50, FrameP50Target);
        Row("frame p99 (ms)", gm.P99, bm.P99, FrameP99Target);
        Row("peak memory (MB)", gm.PeakMegabytes, bm.PeakMegabytes, MemoryTarget);
        Row("launch to first frame (ms)", gm.StartupMs, bm.StartupMs, StartupTarget);
        // NaN stands for no target: Row then leaves the target and the mark blank.
        Row("crops drawn per frame", gm.CropsDrawn, bm.CropsDrawn, double.NaN);
        Console.WriteLine($"  {"bytes allocated per frame",-28} {gm.BytesPerFrame,10:F1} {"",10} {"",7} {"0",8}");
        Console.WriteLine($"  {"  of which drawing",-28} {gm.DrawingBytesPerFrame,10:F1} {"",10} {"",7} {"0",8}");
        return 0;
    }

    private static void Row(string name, double game, double bare, double target)
    {
        // A game figure of 5 against a bare 10 gives 0.50, which meets a target of 0.5. A bare
        // figure of 0 gives NaN, which compares false, so a row with a target is then marked
        // MISSED.
        double ratio = bare > 0 ? game / bare : double.NaN;
        string mark = double.IsNaN(target) ? "" : ratio <= target ? "  met" : "  MISSED";
        string targetText = double.IsNaN(target) ? "" : target.ToString("F2", CultureInfo.InvariantCulture);
        Console.WriteLine(FormattableString.Invariant($"  {name,-28} {game,10:F1} {bare,10:F1} {ratio,7:F2} {targetText,8}{mark}"));
    }

    /// <summary>
    /// On false the result is left at its default and the captured output has been copied to
    /// standard error.
    /// </summary>
    private static bool TryRun(string dll, string[] args, out ChildResult result)
    {
        result = default;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(dll);
        foreach (string a in args) start.ArgumentList.Add(a);
        // One JIT setting for both sides, whatever the caller's shell holds.
        start.Environment["DOTNET_TieredCompilation"] = "1";
        start.Environment["DOTNET_TieredPGO"] = "0";
        // Taken before the process starts, so the launch time includes the runtime's own start.
        // Clock ticks rather than a stopwatch, because a time reported by another process is
        // subtracted from it.
        long launched = DateTime.UtcNow.Ticks;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {dll}");
        // Read to the end before waiting: a child that fills the pipe blocks until it is read, so
        // waiting first could hang both.
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string? line = output.Split('\n').LastOrDefault(l => l.StartsWith("result ", StringComparison.Ordinal));
        if (process.ExitCode != 0 || line is null)
        {
            Console.Error.WriteLine($"window bench: {Path.GetFileName(dll)} {string.Join(' ', args)} failed (exit {process.ExitCode}).");
            Console.Error.Write(output);
            return false;
        }
        result = ChildResult.Parse(line, launched);
        return true;
    }

    private readonly record struct ChildResult(double P50, double P99, double PeakMegabytes, double StartupMs, double CropsDrawn, double BytesPerFrame, double DrawingBytesPerFrame)
    {
        /// <summary>
        /// Needs each key read below: a missing one throws KeyNotFoundException and a malformed
        /// number FormatException. Skip(1) drops the leading word "result".
        /// </summary>
        public static ChildResult Parse(string line, long launchedTicks)
        {
            var values = new Dictionary<string, double>(StringComparer.Ordinal);
            foreach (string part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1))
            {
                int eq = part.IndexOf('=');
                if (eq > 0) values[part[..eq]] = double.Parse(part[(eq + 1)..], CultureInfo.InvariantCulture);
            }
            // A tick is 100 ns, so 25,000,000 ticks between launch and first frame come out as
            // 2,500 ms.
            double startup = (values["first_frame_ticks"] - launchedTicks) / TimeSpan.TicksPerMillisecond;
            return new ChildResult(values["p50_ms"], values["p99_ms"], values["peak_mb"], startup, values["crops_drawn"], values["bytes_per_frame"], values["drawing_bytes_per_frame"]);
        }

        /// <summary>
        /// Each field gets its own median, so the figures of one result may come from different
        /// rounds.
        /// </summary>
        public static ChildResult Median(List<ChildResult> results) => new(
            Mid(results.Select(r => r.P50)), Mid(results.Select(r => r.P99)), Mid(results.Select(r => r.PeakMegabytes)),
            Mid(results.Select(r => r.StartupMs)), Mid(results.Select(r => r.CropsDrawn)), Mid(results.Select(r => r.BytesPerFrame)),
            Mid(results.Select(r => r.DrawingBytesPerFrame)));

        private static double Mid(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            // Three values give index 1, the middle; four give index 2, the upper of the middle
            // two, without averaging. Run makes at least one round, so the list is not empty here.
            return sorted[sorted.Length / 2];
        }
    }
}
