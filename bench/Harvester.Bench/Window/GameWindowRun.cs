using Harvester.Desktop.CommandLine;
using Harvester.Desktop.Diagnostics;
using Harvester.Desktop.Hosting;
using Harvester.Game;
using Harvester.Game.Flow;
using Harvester.Game.Saving;

namespace Harvester.Bench.Window;

/// <summary>
/// The game as a player launches it, in a window, through the real host: a save at the given level, the
/// autoplay bot driving, fixed 1/60 s frames without pacing (the host's screenshot mode). Prints one result line.
/// </summary>
internal static class GameWindowRun
{
    public static int Run(int level, int warmupFrames, int frames, int width, int height)
    {
        string dataDirectory = Path.Combine(Path.GetTempPath(), $"harvester-window-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(dataDirectory);
        try
        {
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
            using var log = LogFile.Open(dataDirectory, TextWriter.Null);
            using var quit = new QuitSignal();
            var engine = EngineFactory.Create(options, dataDirectory, log);
            // The start-up scene loads the scene after the saved one: the saved value is the level number.
        engine.ProtectedPrefs.SetInt(SavedKeys.CurrentScene, level);
            var probe = new WindowFrameProbe(warmupFrames, frames);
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
            if (engine.Errors.Count > 0)
            {
                Console.Error.WriteLine($"window bench (game): {engine.Errors.Count} component errors, the first: {engine.Errors[0]}");
                return 1;
            }
            Console.WriteLine(probe.ResultLine());
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDirectory, recursive: true); } catch (IOException) { }
        }
    }
}
