using Harvester.Desktop.CommandLine;
using Harvester.Desktop.Diagnostics;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Hosting;

namespace Harvester.Desktop.Hosting;

/// <summary>The game without a window: 1/60 s frames as fast as the CPU allows, until a limit or the game quits.</summary>
public static class HeadlessRun
{
    public const float FrameSeconds = 1f / 60f;

    /// <param name="settleSaves">Each frame waits for the save writer, so that every save moment is written by
    /// itself (none replaced by a newer one while it waited) whatever the load on the machine (tests).</param>
    public static void Run(Engine engine, LaunchOptions options, ILog log, QuitSignal quit, Action<Engine> boot, FrameTimeRecorder? frameTimes = null,
        bool settleSaves = false)
    {
        using var memory = new MemoryReport(engine, log);
        // No player waits on a headless run: its last save moment is on disk, and its writer done, when it ends.
        engine.Saves.UrgentWait = Timeout.InfiniteTimeSpan;
        boot(engine);
        var host = new HeadlessHost(engine, FrameSeconds) { SettleSaves = settleSaves };
        long frameLimit = options.Frames ?? long.MaxValue;
        long simulatedFrameLimit = options.MaxSimSeconds is double seconds
            ? (long)Math.Ceiling(seconds / FrameSeconds - 1e-9)
            : long.MaxValue;
        long limit = Math.Min(frameLimit, simulatedFrameLimit);

        while (!engine.QuitRequested && host.FramesRun < limit)
        {
            if (quit.IsRaised)
            {
                log.Info("Quit signal received.");
                engine.RequestQuit();
                break;
            }
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            host.Frame();
            frameTimes?.Add(start, System.Diagnostics.Stopwatch.GetTimestamp());
            ForcedFailureException.After(options.FailAfterFrames, host.FramesRun);
        }

        engine.Shutdown();
        memory.ReportEnd();
        log.Info($"Headless run ended after {host.FramesRun} frames ({host.SimulatedSeconds:0.###} simulated seconds).");
    }
}
