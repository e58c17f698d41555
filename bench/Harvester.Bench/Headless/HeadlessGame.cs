using Harvester.Desktop.CommandLine;
using Harvester.Desktop.Hosting;
using Harvester.Game;
using Harvester.Game.Autoplay;
using Harvester.Game.Flow;
using Harvester.Game.Saving;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Hosting;

namespace Harvester.Bench.Headless;

/// <summary>
/// The game as `harvester --headless --autoplay --seed N` runs it (the same engine, services and saves on
/// disk, in a data directory of its own), optionally starting at a saved level instead of level 1.
/// </summary>
internal sealed class HeadlessGame : IDisposable
{
    private readonly string dataDirectory;
    private readonly DebugLog log;

    private HeadlessGame(Engine engine, HeadlessHost host, string dataDirectory, DebugLog log)
    {
        Engine = engine;
        Host = host;
        this.dataDirectory = dataDirectory;
        this.log = log;
    }

    public Engine Engine { get; }

    public HeadlessHost Host { get; }

    public AutoplayBot Bot => Engine.Objects.FindFirst<AutoplayBot>() ?? throw new InvalidOperationException("The bench game has no autoplay bot.");

    /// <summary>Creates the engine; nothing is built until <see cref="Boot"/>.</summary>
    public static HeadlessGame Create(int startLevel = 1, int? levelsToPlay = null, int seed = 1)
    {
        string dir = Path.Combine(Path.GetTempPath(), $"harvester-bench-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        var options = new LaunchOptions
        {
            Headless = true,
            Autoplay = true,
            Levels = levelsToPlay,
            Seed = seed,
            Network = NetworkMode.Online,
            DataDirectory = dir,
        };
        // The game's own log file in its data folder, as the game writes it (not echoed: the bench prints its figures).
        var file = new DebugLog(Path.Combine(dir, "harvester.log"), echoToStandardError: false);
        var log = new LedgerLog(file);
        var engine = EngineFactory.Create(options, dir, log, static _ => null);
        log.Engine = engine;
        if (startLevel != 1) engine.ProtectedPrefs.SetInt(SavedKeys.CurrentScene, startLevel);
        return new HeadlessGame(engine, new HeadlessHost(engine, HeadlessRun.FrameSeconds), dir, file);
    }

    public void Boot() => HarvesterGame.Boot(Engine);

    /// <summary>Runs frames until the scene of <paramref name="level"/> is loaded; false if it never came.</summary>
    public bool RunUntilLevel(int level, double maxSeconds = 30) =>
        Host.RunUntil(() => Engine.ActiveSceneIndex == BuildIndex.OfLevel(level), maxSeconds);

    public void Dispose()
    {
        Engine.Shutdown();
        EngineFactory.Release(Engine);
        log.Dispose();
        try { Directory.Delete(dataDirectory, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
