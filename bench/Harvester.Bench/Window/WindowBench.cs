using System.Globalization;
using Harvester.Game.Content;

namespace Harvester.Bench.Window;

/// <summary>
/// The real game, as a player launches it, at level 36 on a save the bot reached by play, beside a bare Raylib-cs
/// program that draws as many crops, in turns, each in a process of its own with the runtime settings it ships
/// with: frame p50 and p99 (the game's from its own --frame-times file, frames 300 to 1,500), peak memory and
/// the memory grown between frames 300 and 1,500, each as a ratio of the two in the same round; the median
/// round and the spread. Needs a display: xvfb-run -a -s "-screen 0 1280x720x24".
/// </summary>
internal static class WindowBench
{
    public const int Level = 36;
    public const int Width = 1280;
    public const int Height = 720;
    public const int FirstFrame = 300;
    public const int LastFrame = 1500;
    // The frame file reaches the disk in pieces: the last frames only at the end of the run.
    public const int MemoryMark = 1200;

    // Targets: game over bare.
    private const double FrameP50Target = 0.5;
    private const double FrameP99Target = 0.6;
    private const double MemoryTarget = 1.2;

    /// <summary>
    /// window [ROUNDS]; BENCH_BARE names the bare program's dll (default: bench/BareInstanced), BENCH_GAME_OPTIONS
    /// adds options to the game's command line, BENCH_SAVE keeps the played save in a folder for the next runs.
    /// </summary>
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 3;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("window bench: no display; run it under xvfb-run -a -s \"-screen 0 1280x720x24\".");
            return 2;
        }
        int crops = LevelCatalog.LoadBuiltIn()[Level].TotalCrops;
        string harvesterDll = Path.Combine(AppContext.BaseDirectory, "harvester.dll");
        string bareDll = Environment.GetEnvironmentVariable("BENCH_BARE") is { Length: > 0 } given ? Path.GetFullPath(given) : Path.Combine(AppContext.BaseDirectory, "BareInstanced.dll");
        string work = Path.Combine(Path.GetTempPath(), $"harvester-window-bench-{Environment.ProcessId}");
        try
        {
            if (PlayedSave.Obtain(harvesterDll, Level, work, out string save) is string saveError)
            {
                Console.Error.WriteLine($"window bench: {saveError}");
                return 1;
            }

            var results = new List<Round>();
            for (int round = 0; round < rounds; round++)
            {
                // Turns, so a machine that gets busier slows both alike.
                if (RunGame(harvesterDll, save, Path.Combine(work, $"round{round}")) is not { } game) return 1;
                if (RunBare(bareDll, crops) is not { } bare) return 1;
                results.Add(new Round(game, bare));
                Console.WriteLine(FormattableString.Invariant(
                    $"  round {round + 1}: game p50 {game.P50:F2} p99 {game.P99:F2} ms, peak {game.PeakMegabytes:F0} MB ({game.ResidentFirst:F0} at frame {FirstFrame}, {game.ResidentLast:F0} at {MemoryMark}); bare p50 {bare.P50:F2} p99 {bare.P99:F2} ms, peak {bare.PeakMegabytes:F0} MB; load {LoadAverage()}"));
            }

            Console.WriteLine($"window, level {Level} ({crops} crops) on a save from play{(GameOptions().Length > 0 ? $" (game options: {string.Join(' ', GameOptions())})" : "")}, {Width}x{Height}, game frames {FirstFrame}-{LastFrame}, bare {Path.GetFileNameWithoutExtension(bareDll)} ({LastFrame - FirstFrame} frames), {rounds} rounds in turns");
            Console.WriteLine($"  {"measure",-22} {"game",8} {"bare",8} {"ratio (median, spread)",-24} {"target",7}");
            Row("frame p50 (ms)", results, x => x.P50, FrameP50Target);
            Row("frame p99 (ms)", results, x => x.P99, FrameP99Target);
            Row("peak memory (MB)", results, x => x.PeakMegabytes, MemoryTarget);
            Console.WriteLine(FormattableString.Invariant(
                $"  {"memory grown 300-1200",-22} {Median(results.Select(x => x.Game.ResidentLast - x.Game.ResidentFirst)),8:F1} MB (resident size, median of the rounds; target flat)"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    private sealed record Side(double P50, double P99, double PeakMegabytes, double ResidentFirst = double.NaN, double ResidentLast = double.NaN);

    private sealed record Round(Side Game, Side Bare);

    private static Side? RunGame(string harvesterDll, string save, string directory)
    {
        PlayedSave.CopyTo(save, directory);
        string times = Path.Combine(directory, "frame-times.txt");
        // The screenshot mode runs frames of a fixed 1/60 s without pacing, as fast as they go, and ends the run.
        var run = WatchedProcess.Run(harvesterDll, [
            "--data-dir", directory, "--autoplay", "--seed", "1", "--ads", "unavailable", "--network", "online",
            "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture),
            "--screenshot", Path.Combine(directory, "last-frame.png"), "--frames", LastFrame.ToString(CultureInfo.InvariantCulture),
            "--frame-times", times,
            .. GameOptions(),
        ], times, [FirstFrame, MemoryMark]);
        if (run.ExitCode != 0)
        {
            Console.Error.WriteLine($"window bench: the game failed (exit {run.ExitCode}):\n{run.Output}");
            return null;
        }
        var frames = File.ReadAllLines(times).Skip(FirstFrame).Take(LastFrame - FirstFrame)
            .Select(l => double.Parse(l, CultureInfo.InvariantCulture)).Order().ToArray();
        if (frames.Length < LastFrame - FirstFrame)
        {
            Console.Error.WriteLine($"window bench: the game wrote {frames.Length + FirstFrame} frame times, not {LastFrame}.");
            return null;
        }
        return new Side(Percentile(frames, 0.5), Percentile(frames, 0.99), run.PeakMegabytes, run.ResidentAtLines[0], run.ResidentAtLines[1]);
    }

    /// <summary>BENCH_GAME_OPTIONS: more options for the game, split at spaces (say "--shadows high"), to cost a setting.</summary>
    private static string[] GameOptions() =>
        Environment.GetEnvironmentVariable("BENCH_GAME_OPTIONS")?.Split(' ', StringSplitOptions.RemoveEmptyEntries) ?? [];

    private static Side? RunBare(string bareDll, int crops)
    {
        string count = crops.ToString(CultureInfo.InvariantCulture), frames = (LastFrame - FirstFrame).ToString(CultureInfo.InvariantCulture);
        string w = Width.ToString(CultureInfo.InvariantCulture), h = Height.ToString(CultureInfo.InvariantCulture);
        // The reference program takes a drawing mode before the size; the in-repo one does not.
        string[] args = Path.GetFileName(bareDll) == "BareInstanced.dll" ? [count, frames, w, h] : [count, frames, "instanced", w, h];
        var run = WatchedProcess.Run(bareDll, args);
        var values = KeyValues(run.Output);
        if (run.ExitCode != 0 || !values.TryGetValue("p50_ms", out double p50) || !values.TryGetValue("p99_ms", out double p99))
        {
            Console.Error.WriteLine($"window bench: the bare program failed (exit {run.ExitCode}):\n{run.Output}");
            return null;
        }
        return new Side(p50, p99, run.PeakMegabytes);
    }

    private static Dictionary<string, double> KeyValues(string output)
    {
        var values = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (string part in output.Split([' ', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq > 0 && double.TryParse(part[(eq + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v)) values[part[..eq]] = v;
        }
        return values;
    }

    private static double Percentile(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static void Row(string name, List<Round> rounds, Func<Side, double> measure, double target)
    {
        var ratios = rounds.Select(x => measure(x.Game) / measure(x.Bare)).Order().ToArray();
        double ratio = Median(ratios);
        string mark = ratio <= target ? "met" : "MISSED";
        string spread = FormattableString.Invariant($"{ratio:F2} ({ratios[0]:F2}-{ratios[^1]:F2})");
        Console.WriteLine(FormattableString.Invariant(
            $"  {name,-22} {Median(rounds.Select(x => measure(x.Game))),8:F1} {Median(rounds.Select(x => measure(x.Bare))),8:F1} {spread,-24} {target,7:F2} {mark}"));
    }

    private static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "?";
        }
    }
}
