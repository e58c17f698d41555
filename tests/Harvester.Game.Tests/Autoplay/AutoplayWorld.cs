using Harvester.Game.Autoplay;
using Harvester.Game.Flow;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Hosting;
using Harvester.Platform.Time;

namespace Harvester.Game.Tests.Autoplay;

/// <summary>A fresh install of the game with the bot playing it, headless at 50 frames a second.</summary>
internal sealed class AutoplayWorld
{
    public AutoplayWorld(int seed = 1, int? levelsToPlay = null)
    {
        Log = new MemoryLog();
        // A fixed clock and an explicit seed keep the date and the random choices equal between
        // runs.
        Engine = new Engine(new EngineOptions { Log = Log, Clock = new ManualClock(new DateTime(2026, 12, 1, 12, 0, 0)), Seed = seed });
        HarvesterGame.Install(Engine, new GameSettings { Autoplay = true, LevelsToPlay = levelsToPlay });
        // Errors in components fail the run instead of passing unnoticed.
        Host = new HeadlessHost(Engine, 0.02f) { FailOnComponentError = true };
        Bot = Engine.Objects.FindFirst<AutoplayBot>() ?? throw new InvalidOperationException("Install made no bot.");
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public MemoryLog Log { get; }
    public AutoplayBot Bot { get; }

    public void Boot() => HarvesterGame.Boot(Engine);

    /// <summary>Starts straight in a level, as the start-up scene would, with the ad gateway it makes (once per world).</summary>
    public void StartLevel(int level)
    {
        Game.Ads.AdsManager.MakeIfNone(Engine);
        Engine.LoadSceneNow(BuildIndex.OfLevel(level));
    }

    public bool RunUntil(Func<bool> condition, double maxSimSeconds) => Host.RunUntil(condition, maxSimSeconds);

    public T Find<T>() where T : class => Engine.Objects.FindFirst<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");
}
