using System.Globalization;

namespace Harvester.Bench.Window;

/// <summary>
/// A save the game reached by play: the real executable, headless, the bot playing from a fresh install
/// until it has finished the levels before the one to measure, with what it bought on the way (a bin of
/// 800, upgrades near the top).
/// </summary>
internal static class PlayedSave
{
    // Some 20 s on a quiet machine: a bot that has not got there in this long is stuck, not slow.
    private static readonly TimeSpan PlayLimit = TimeSpan.FromMinutes(10);

    /// <summary>
    /// The played save to measure on: the one kept in BENCH_SAVE (made there the first time), so that several runs
    /// play it once, else one made in <paramref name="work"/>. Returns an error line, or null.
    /// </summary>
    public static string? Obtain(string harvesterDll, int level, string work, out string save)
    {
        string? kept = Environment.GetEnvironmentVariable("BENCH_SAVE") is { Length: > 0 } k ? Path.GetFullPath(k) : null;
        save = kept ?? Path.Combine(work, "played");
        if (kept is not null && File.Exists(Path.Combine(kept, "protected.json")))
        {
            Console.WriteLine($"  the played save kept in {kept}");
            return null;
        }
        return Make(harvesterDll, level, save);
    }

    public static string? Make(string harvesterDll, int level, string directory)
    {
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
        var play = WatchedProcess.Run(harvesterDll, ["--headless", "--autoplay", "--levels", (level - 1).ToString(CultureInfo.InvariantCulture), "--seed", "1", "--ads", "unavailable", "--network", "online", "--data-dir", directory], limit: PlayLimit);
        if (play.TimedOut) return $"the bot's play to level {level} did not get there in {PlayLimit.TotalMinutes:0} minutes: the bot is stuck";
        if (play.ExitCode != 0) return $"the bot's play to level {level} failed (exit {play.ExitCode}): {play.Output}";
        var dump = WatchedProcess.Run(harvesterDll, ["save", "dump", "--data-dir", directory]);
        // The start-up scene loads the scene after the saved one: the saved value is the level number.
        if (!dump.Output.Contains($"\"CurrentScene\": {level}", StringComparison.Ordinal)) return $"the bot's save is not at level {level}:\n{dump.Output}";
        return null;
    }

    public static void CopyTo(string save, string directory)
    {
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
        Directory.CreateDirectory(directory);
        foreach (string file in Directory.GetFiles(save))
        {
            string name = Path.GetFileName(file);
            // The last run's log and events are not part of the save.
            if (name.EndsWith(".log", StringComparison.Ordinal) || name.StartsWith("events", StringComparison.Ordinal) || name.EndsWith(".lock", StringComparison.Ordinal)) continue;
            File.Copy(file, Path.Combine(directory, name));
        }
    }
}
