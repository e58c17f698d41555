/*
 * Plays the same one-level game twice in one process and compares the rounds. The first round also
 * pays for compiling the code it reaches, so only the second is held to the speed target. A missed
 * target is just printed, while an unfinished level or a component error ends the run with an
 * exception.
 */
using System.Diagnostics;

namespace Harvester.Bench.Headless;

/// <summary>
/// A fresh install played from launch through level 1 by the bot (splash, start-up scene, level build and
/// play, up to the load of level 2): simulated seconds per wall-clock second. Target: over 150.
/// </summary>
internal static class FreshStartBench
{
    public readonly record struct Result(double SimulatedSeconds, double WallSeconds, double BootMillis, double LevelBuildMillis)
    {
        /// <summary>
        /// For example, 300 simulated seconds played in 1.5 wall-clock seconds give 200.
        /// </summary>
        public double Speed => SimulatedSeconds / WallSeconds;
    }

    public static Result Measure()
    {
        var watch = Stopwatch.StartNew();
        // The clock already runs here, so the boot and wall times include creating the engine.
        // Disposal deletes the data directory, and the next round gets a new one.
        using var game = HeadlessGame.Create(levelsToPlay: 1);
        game.Boot();
        double boot = watch.Elapsed.TotalMilliseconds;
        var host = game.Host;
        double build = 0;
        // The limit is in simulated time, so a stuck bot stops the loop at the same point on a
        // slow or fast machine.
        while (!game.Engine.QuitRequested && host.SimulatedSeconds < 600)
        {
            // Read before the frame, so that the one frame in which level 1 becomes active is
            // recognised; its whole duration counts as the level build.
            bool entering = game.Engine.ActiveSceneIndex != BuildIndex.OfLevel(1);
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            if (entering && game.Engine.ActiveSceneIndex == BuildIndex.OfLevel(1))
                build = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        watch.Stop();
        if (!game.Engine.QuitRequested) throw new InvalidOperationException("The bot did not finish level 1 in 600 simulated seconds.");
        if (game.Engine.Errors.Count > 0) throw new InvalidOperationException(game.Engine.Errors[0].ToString());
        return new Result(host.SimulatedSeconds, watch.Elapsed.TotalSeconds, boot, build);
    }

    public static int Run()
    {
        var cold = Measure();
        var warm = Measure();
        Print(cold, warm);
        return 0;
    }

    public static void Print(Result cold, Result warm)
    {
        Console.WriteLine("fresh install, launch to the end of level 1 by the bot");
        Console.WriteLine($"  {"round",-22} {"simulated s",12} {"wall ms",9} {"x real time",12} {"boot ms",8} {"level build ms",15}");
        Console.WriteLine($"  {"first (compiles code)",-22} {cold.SimulatedSeconds,12:F1} {cold.WallSeconds * 1000,9:F0} {cold.Speed,12:F0} {cold.BootMillis,8:F1} {cold.LevelBuildMillis,15:F1}");
        Console.WriteLine($"  {"second (warm)",-22} {warm.SimulatedSeconds,12:F1} {warm.WallSeconds * 1000,9:F0} {warm.Speed,12:F0} {warm.BootMillis,8:F1} {warm.LevelBuildMillis,15:F1}");
        Console.WriteLine($"  warm speed {warm.Speed:F0} x real time (target over 150: {(warm.Speed > 150 ? "met" : "MISSED")})");
    }
}
