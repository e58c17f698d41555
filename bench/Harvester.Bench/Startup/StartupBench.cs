/*
 * Times two programs against each other and reports medians with their spread. Run checks its
 * arguments, then in each round launches the packaged game in a window, the bare program in a
 * window, and the game again without one. Each run must exit before the next starts, so they never
 * compete for the machine. One FirstPictureWatch serves all the windowed launches, while the
 * headless run is timed by a stopwatch and by the simulated seconds read from its log. A child
 * that fails throws, which ends the whole benchmark without a summary.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Harvester.Bench.Startup;

/// <summary>
/// Start-up of a packaged game beside a bare Raylib-cs program, measured from outside both processes in turns:
/// launch to the first picture in a 1280x720 window (<see cref="FirstPictureWatch"/>), and the wall time of a
/// cold headless level 1 played by the bot, as a multiple of real time. Needs a display (xvfb-run).
/// startup GAME_EXECUTABLE BARE_EXECUTABLE [ROUNDS] [BARE_CROPS]
/// </summary>
internal static partial class StartupBench
{
    private const double FirstPictureTarget = 1.2;
    private const double RealTimeTarget = 100;

    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: startup GAME_EXECUTABLE BARE_EXECUTABLE [ROUNDS] [BARE_CROPS]");
            return 2;
        }
        string game = Path.GetFullPath(args[0]), bare = Path.GetFullPath(args[1]);
        // A missing, unreadable, zero or negative count falls back to 3, so the medians below have
        // at least one value to work on.
        int rounds = args.Length > 2 && int.TryParse(args[2], out int r) && r > 0 ? r : 3;
        string crops = args.Length > 3 ? args[3] : "360";
        string scratch = Directory.CreateTempSubdirectory("harvester-startup-").FullName;
        var gameFirst = new List<double>();
        var bareFirst = new List<double>();
        var headless = new List<double>();
        var speed = new List<double>();
        string loadBefore = LoadAverage();
        try
        {
            using var watch = new FirstPictureWatch();
            for (int round = 0; round < rounds; round++)
            {
                // In turns, so a machine that gets busier slows both alike.
                var g = Player(game, scratch, $"w{round}", "--width", "1280", "--height", "720", "--screenshot", Path.Combine(scratch, $"w{round}.png"), "--frames", "30");
                // Time returns only after the game has exited, so the bare program starts with the
                // game gone.
                gameFirst.Add(Time(watch, g));
                // Unlike the game, the bare program inherits the caller's environment unchanged.
                var b = new ProcessStartInfo(bare) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (string a in new[] { crops, "1", "instanced", "1280", "720" }) b.ArgumentList.Add(a);
                bareFirst.Add(Time(watch, b));
                var (wall, simulated) = Headless(game, scratch, $"h{round}");
                headless.Add(wall);
                // The wall time is in milliseconds, hence the division: 600 simulated seconds in
                // 3000 ms give 600 / 3 = 200 times real time.
                speed.Add(simulated / (wall / 1000));
                Console.WriteLine(FormattableString.Invariant(
                    $"round {round + 1}: first picture game {gameFirst[^1]:F0} ms, bare {bareFirst[^1]:F0} ms; headless level 1 {wall:F0} ms for {simulated:F1} s ({speed[^1]:F0}x real time)"));
            }
        }
        finally
        {
            // Runs after a failed round too, so the data folders and screenshots of the finished
            // rounds go with it.
            Directory.Delete(scratch, recursive: true);
        }

        Console.WriteLine($"startup: {rounds} rounds in turns; load average {loadBefore} before, {LoadAverage()} after");
        Row("first picture (ms)", gameFirst, bareFirst, FirstPictureTarget);
        double medianSpeed = Median(speed);
        Console.WriteLine(FormattableString.Invariant(
            $"  cold headless level 1: {Median(headless):F0} ms (spread {headless.Min():F0} to {headless.Max():F0}), {medianSpeed:F0}x real time (spread {speed.Min():F0} to {speed.Max():F0}); target {RealTimeTarget:F0}x {(medianSpeed >= RealTimeTarget ? "met" : "MISSED")}"));
        // A missed target is only printed; the exit code stays 0, so a caller has to read the text
        // to notice it.
        return 0;
    }

    /// <summary>The game as a player starts it: a clean environment (no .NET variables), a data folder of its own.</summary>
    private static ProcessStartInfo Player(string game, string scratch, string name, params string[] args)
    {
        var start = new ProcessStartInfo(game) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // ToList completes the search before the first removal, so the environment is not changed
        // while its keys are being enumerated.
        foreach (string key in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) || k.StartsWith("COMPlus_", StringComparison.Ordinal)).ToList())
            start.Environment.Remove(key);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(scratch, name));
        foreach (string a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>
    /// Launches one windowed program and returns the milliseconds the watch measured. The time the
    /// program then takes to finish is waited for but not counted.
    /// </summary>
    private static double Time(FirstPictureWatch watch, ProcessStartInfo start)
    {
        double ms = watch.Launch(start, out var process);
        using (process)
        {
            // Drained so a chatty program never blocks on a full pipe.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            // Reading error.Result waits until the rest of the error stream has arrived, so the
            // message carries the full text.
            if (process.ExitCode != 0) throw new InvalidOperationException($"{start.FileName} exited {process.ExitCode}: {error.Result}");
        }
        return ms;
    }

    private static (double WallMs, double SimulatedSeconds) Headless(string game, string scratch, string name)
    {
        var start = Player(game, scratch, name, "--headless", "--autoplay", "--levels", "1", "--seed", "1");
        // Started before the process is created and read after it has exited, so the figure
        // includes process creation, runtime start and shutdown.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        // The end line is looked for in the error stream. Standard output is drained in the
        // background meanwhile, since reading one pipe to its end while the other fills up could
        // stall both processes.
        string log = process.StandardError.ReadToEnd();
        process.WaitForExit();
        double wall = clock.Elapsed.TotalMilliseconds;
        var ended = EndLine().Match(log);
        // Exit code 0 is not enough: without the end line there is no simulated time to divide.
        // The message keeps the last 500 characters of the log, or all of a shorter one.
        if (process.ExitCode != 0 || !ended.Success) throw new InvalidOperationException($"the headless run failed ({process.ExitCode}): {log[^Math.Min(log.Length, 500)..]}");
        return (wall, double.Parse(ended.Groups[1].Value, CultureInfo.InvariantCulture));
    }

    private static void Row(string name, List<double> game, List<double> bare, double target)
    {
        // A ratio of the two medians, not a median of per-round ratios. Lower is better: 900 ms
        // against 800 ms gives 1.13, which meets a target of 1.2.
        double ratio = Median(game) / Median(bare);
        Console.WriteLine(FormattableString.Invariant(
            $"  {name}: game {Median(game):F0} (spread {game.Min():F0} to {game.Max():F0}), bare {Median(bare):F0} (spread {bare.Min():F0} to {bare.Max():F0}), game : bare {ratio:F2}; target {target:F2} {(ratio <= target ? "met" : "MISSED")}"));
    }

    private static double Median(List<double> values)
    {
        // Sorts a copy, leaving the list in round order. An even count averages the middle pair:
        // 10, 20, 30, 50 gives (20 + 30) / 2 = 25.
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string LoadAverage()
    {
        // Keeps the first three fields, the averages over 1, 5 and 15 minutes. Where the file does
        // not exist the report says unknown instead of failing.
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
    }

    /// <summary>
    /// Group 1 is the number that Headless parses, so the wording has to match what the game logs
    /// at the end of a run.
    /// </summary>
    [GeneratedRegex(@"Headless run ended after \d+ frames \(([0-9.]+) simulated seconds\)")]
    private static partial Regex EndLine();
}
