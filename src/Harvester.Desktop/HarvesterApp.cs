using Harvester.Desktop.CommandLine;
using Harvester.Desktop.Diagnostics;
using Harvester.Desktop.Hosting;
using Harvester.Desktop.Saves;
using Harvester.Desktop.Storage;
using Harvester.Game;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop;

/// <summary>
/// The executable's work behind <c>Main</c>: read the command line, then run the game (windowed or headless)
/// or a subcommand. Every failure ends here as one clear line and an exit code.
/// </summary>
public sealed class HarvesterApp
{
    private readonly ISaveDumper saveDumper;
    private readonly Func<string, string?> environment;

    public HarvesterApp(ISaveDumper saveDumper, Func<string, string?>? environment = null)
    {
        this.saveDumper = saveDumper;
        this.environment = environment ?? Environment.GetEnvironmentVariable;
    }

    /// <summary>Boots the game; tests replace it to run the hosts on a scene of their own.</summary>
    public Action<Engine> Boot { get; init; } = HarvesterGame.Boot;

    /// <summary>A headless run waits for the save writer at the end of every frame (tests that look at every save
    /// moment written).</summary>
    internal bool SettleSavesEachFrame { get; init; }

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        switch (LaunchCommandLine.Parse(args))
        {
            case UsageError usage:
                Say(error, $"{usage.Message} See 'harvester --help'.");
                return ExitCodes.Usage;
            case ShowText text:
                output.Write(text.Text);
                return ExitCodes.Success;
            case DumpSaves dump:
                if (!TryResolveDataDirectory(dump.DataDirectory, error, out string dumpDirectory)) return ExitCodes.Failure;
                return saveDumper.Dump(dumpDirectory, output, error);
            case RunGame run:
                return RunGame(run.Options, error);
            default:
                throw new InvalidOperationException("Unhandled command-line outcome.");
        }
    }

    private int RunGame(LaunchOptions options, TextWriter error)
    {
        if (!TryResolveDataDirectory(options.DataDirectory, error, out string dataDirectory)) return ExitCodes.Failure;
        if (!DataDirectoryLocator.TryCreate(dataDirectory, out string createError, out string? createNote))
        {
            Say(error, createError);
            return ExitCodes.Failure;
        }

        // Before the log opens: a second game must not write into the first one's files at all.
        using var directoryLock = DataDirectoryLock.Acquire(dataDirectory, DataDirectoryLock.LaunchGrace);
        if (directoryLock is null)
        {
            Say(error, $"the game is already running with the data directory {dataDirectory}.");
            return ExitCodes.AlreadyRunning;
        }

        using var log = LogFile.Open(dataDirectory, error);
        if (directoryLock.Problem is string lockProblem) log.Warning(lockProblem);
        if (directoryLock.Note is string lockNote) log.Warning(lockNote + ".");
        if (createNote is not null) log.Info(createNote);
        using var quit = new QuitSignal();
        log.Info($"Harvester starting {(options.Headless ? "headless" : "in a window")}; data directory {dataDirectory}.");
        var crash = new CrashReport(dataDirectory, log);
        // Only a run with a window can tell the player: a headless one leaves the note for it.
        string? lastCrash = options.Headless ? null : CrashReport.TakeNotice(dataDirectory, log);
        using var escaped = CrashWatch.OtherThreads(crash, log, error);
        Engine? engine = null;
        Task<Engine>? creating = null;
        FrameTimeRecorder? frameTimes = null;
        if (options.FrameTimesPath is string frameTimesPath)
        {
            frameTimes = FrameTimeRecorder.Open(frameTimesPath, log, out string? frameTimesError);
            if (frameTimes is null)
            {
                log.Error(frameTimesError!);
                Say(error, frameTimesError!);
                return ExitCodes.Failure;
            }
        }
        using var closeFrameTimes = frameTimes;
        try
        {
            Engine Create()
            {
                var created = EngineFactory.Create(options, dataDirectory, log, environment);
                if (lastCrash is not null) created.SetExtension(new Game.Flow.LastRunCrash(CrashReport.ForScreen(lastCrash)));
                return created;
            }
            if (options.Headless)
            {
                engine = Create();
                HeadlessRun.Run(engine, options, log, quit, Boot, frameTimes, SettleSavesEachFrame);
                if (engine.GetExtension<Game.Autoplay.AutoplayFailure>() is { } gaveUp)
                {
                    Say(error, gaveUp.Reason);
                    return ExitCodes.Failure;
                }
                return ExitCodes.Success;
            }

            // The engine (services, saves, level data) is built while the window and the graphics driver start.
            creating = Task.Run(Create);
            // A screenshot run opens the window the command line describes and leaves the remembered one alone.
            var memory = options.ScreenshotPath is null ? new WindowMemory(dataDirectory, log) : null;
            string? windowError = new WindowHost(creating, options, log, quit) { Memory = memory, DataDirectory = dataDirectory, Crash = crash, FrameTimes = frameTimes }.Run(Boot);
            if (windowError is null) return ExitCodes.Success;
            log.Error(windowError);
            Say(error, windowError);
            return ExitCodes.Failure;
        }
        catch (Exception e)
        {
            CrashWatch.Report(crash, e, "main", log, error);
            return ExitCodes.Failure;
        }
        finally
        {
            // Whatever went wrong, give the game its quitting hooks and the stores their final write.
            ShutDown(engine ?? Built(creating), log);
        }
    }

    /// <summary>The engine a window run built in the background, once built; null when it failed (its error is reported already).</summary>
    private static Engine? Built(Task<Engine>? creating)
    {
        if (creating is null) return null;
        try
        {
            return creating.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static void ShutDown(Engine? engine, Platform.Diagnostics.ILog log)
    {
        if (engine is null) return;
        try
        {
            if (!engine.HasQuit) engine.Shutdown();
        }
        catch (Exception e)
        {
            log.Error($"Shutting the engine down failed: {e}");
        }
        finally
        {
            // After the game's quitting hooks: the events they sent reach events.jsonl before the log closes.
            EngineFactory.Release(engine);
        }
    }

    /// <summary>One line on standard error; what came from outside (an argument, a path) cannot break it or reach the terminal raw.</summary>
    internal static void Say(TextWriter error, string line) => error.WriteLine("harvester: " + LogText.ForLine(line));

    private bool TryResolveDataDirectory(string? explicitDirectory, TextWriter error, out string directory)
    {
        if (DataDirectoryLocator.TryResolve(explicitDirectory, environment, DataDirectoryLocator.CurrentPlatform,
                Environment.CurrentDirectory, out directory, out string resolveError))
        {
            return true;
        }
        Say(error, resolveError);
        return false;
    }
}
