/*
 * Counts the bytes allocated per frame by running the game's window host inside the benchmark's
 * own process. The public Run obtains a played save, copies it into a working folder and calls the
 * private Run, which builds the engine, attaches a WindowFrameProbe as the host's watcher and
 * plays the frames. The probe's result comes back as one line of key=value parts, from which the
 * outer method prints its summary. The frame range, level and window size come from WindowBench,
 * so changing them there changes this measurement too.
 */
using Harvester.Desktop.CommandLine;
using Harvester.Desktop.Diagnostics;
using Harvester.Desktop.Hosting;
using Harvester.Game;
using Harvester.Game.Flow;
using Harvester.Game.Saving;

namespace Harvester.Bench.Window;

/// <summary>
/// What the frame loop's thread allocates, watched from inside the real window host: the save the bot reached by
/// play at level 36, the autoplay bot driving, fixed 1/60 s frames without pacing (the host's screenshot mode),
/// bytes per frame over frames 300 to 1,500, and of that the drawing's. (Frame times and memory are measured
/// from outside, by <c>window</c>.)
/// </summary>
internal static class GameWindowRun
{
    /// <summary>window-bytes</summary>
    public static int Run()
    {
        // The process id keeps benchmarks running at the same time out of each other's folder.
        string work = Path.Combine(Path.GetTempPath(), $"harvester-window-bytes-{Environment.ProcessId}");
        try
        {
            if (PlayedSave.Obtain(Path.Combine(AppContext.BaseDirectory, "harvester.dll"), WindowBench.Level, work, out string save) is string saveError)
            {
                Console.Error.WriteLine($"window-bytes: {saveError}");
                return 1;
            }
            string dataDirectory = Path.Combine(work, "run");
            // The game runs on a copy, so a save kept through BENCH_SAVE stays as it was for later
            // runs.
            PlayedSave.CopyTo(save, dataDirectory);
            // The second number is a length, not an end: 300 warm-up frames, then 1500 - 300 =
            // 1200 measured ones.
            int code = Run(dataDirectory, WindowBench.FirstFrame, WindowBench.LastFrame - WindowBench.FirstFrame, WindowBench.Width, WindowBench.Height, out string line);
            if (code != 0) return code;
            // Parts without an equals sign are dropped, and the rest split at the first one: "a=1
            // b=2" becomes a to 1 and b to 2. A repeated key, or a missing one of the two read
            // below, throws.
            var values = line.Split(' ').Where(p => p.Contains('=')).ToDictionary(p => p[..p.IndexOf('=')], p => p[(p.IndexOf('=') + 1)..]);
            Console.WriteLine($"window-bytes, level {WindowBench.Level} on a save from play, frames {WindowBench.FirstFrame}-{WindowBench.LastFrame}: " +
                              $"{values["bytes_per_frame"]} bytes a frame on the frame loop's thread, of which drawing {values["drawing_bytes_per_frame"]}");
            return 0;
        }
        finally
        {
            // A failed clean-up is ignored so that it does not replace the result or hide an
            // earlier exception.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Returns 0 with the probe's line in result, or 1 with result left empty after printing the
    /// reason.
    /// </summary>
    private static int Run(string dataDirectory, int warmupFrames, int frames, int width, int height, out string result)
    {
        result = "";
        {
            // Frames comes to 300 + 1200 + 1 = 1501, one more than the warm-up and measured frames
            // together.
            var options = new LaunchOptions
            {
                DataDirectory = dataDirectory,
                Autoplay = true,
                Seed = 1,
                Ads = AdAvailability.Unavailable,
                Network = NetworkMode.Online,
                Width = width,
                Height = height,
                ScreenshotPath = Path.Combine(dataDirectory, "last-frame.png"),
                Frames = warmupFrames + frames + 1,
            };
            using var file = LogFile.Open(dataDirectory, TextWriter.Null);
            var log = new LedgerLog(file);
            using var quit = new QuitSignal();
            var engine = EngineFactory.Create(options, dataDirectory, log);
            // The log has to exist before the engine, which takes it at creation, so the link back
            // can only be set here.
            log.Engine = engine;
            var probe = new WindowFrameProbe(warmupFrames, frames, engine);
            string? error;
            try
            {
                error = new WindowHost(engine, options, log, quit) { Watcher = probe }.Run(HarvesterGame.Boot);
            }
            finally
            {
                EngineFactory.Release(engine);
            }
            if (error is not null)
            {
                Console.Error.WriteLine($"window bench (game): {error}");
                return 1;
            }
            // Component errors are collected by the engine apart from the host's own error, so a
            // run can end normally and still be rejected here before its figures are reported.
            if (engine.Errors.Count > 0)
            {
                Console.Error.WriteLine($"window bench (game): {engine.Errors.Count} component errors, the first: {engine.Errors[0]}");
                return 1;
            }
            result = probe.ResultLine();
            LedgerOption.Print($"level {WindowBench.Level} in the window, frames {warmupFrames}-{warmupFrames + frames}", probe.Ledger, probe.SteadyFrames, probe.SteadyBytes);
            return 0;
        }
    }
}
