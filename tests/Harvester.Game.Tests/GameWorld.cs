using Harvester.Game.Flow;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Hosting;
using Harvester.Platform.Services;
using Harvester.Platform.Storage;
using Harvester.Platform.Time;

namespace Harvester.Game.Tests;

/// <summary>
/// One run of the game: a fresh engine (and so fresh game state) with the game installed runs headless at
/// 50 frames a second. Saves go to <see cref="DataDirectory"/> when given, so several worlds in a row are
/// several launches of the same install.
/// </summary>
internal sealed class GameWorld
{
    public GameWorld(DateTime? localNow = null, string? dataDirectory = null, bool developerMode = false, RecordingAnalytics? analytics = null,
        GameSettings? settings = null)
    {
        Clock = new ManualClock(localNow ?? new DateTime(2026, 12, 1, 12, 0, 0));
        Log = new MemoryLog();
        Engine = new Engine(new EngineOptions { Log = Log, Clock = Clock, Seed = 1, DataDirectory = dataDirectory, SaveWriting = SaveWriting.Inline });
        Analytics = analytics ?? new RecordingAnalytics();
        Engine.Services.Analytics = Analytics;
        // Requests reach the fake services at once and their answers are read when the test gives them.
        Engine.Services.Background = InlineWork.Instance;
        HarvesterGame.Install(Engine, (settings ?? new GameSettings()) with { DeveloperMode = developerMode });
        Host = new HeadlessHost(Engine, 0.02f) { FailOnComponentError = true };
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public ManualClock Clock { get; }
    public MemoryLog Log { get; }
    public RecordingAnalytics Analytics { get; }

    public void Boot() => HarvesterGame.Boot(Engine);

    /// <summary>Starts straight in a level, as the start-up scene would, with the ad gateway it makes (once per world).</summary>
    public void StartLevel(int level)
    {
        Game.Ads.AdsManager.MakeIfNone(Engine);
        Engine.LoadSceneNow(BuildIndex.OfLevel(level));
        Host.Frame();
    }

    public void Frames(int n) => Host.Frames(n);

    /// <summary>Presses and releases a key over two frames.</summary>
    public void Tap(string key)
    {
        Engine.Input.Keyboard.SetKey(key, true);
        Host.Frame();
        Engine.Input.Keyboard.SetKey(key, false);
        Host.Frame();
    }

    /// <summary>Ends the process: quit hooks run and everything is saved.</summary>
    public void Quit() => Engine.Shutdown();
}

internal sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<string> Events = new();

    public void Initialize() => Events.Add("init");
    public void DesignEvent(string name, float? value = null) => Events.Add(value is null ? $"design {name}" : $"design {name}={value}");
    public void ProgressionEvent(ProgressionStatus status, string level, int? score = null) =>
        Events.Add(score is null ? $"progression {status} {level}" : $"progression {status} {level} score={score}");
    public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        Events.Add($"resource {flow} {currency} {amount} {itemType} {itemId}");
    public void ErrorEvent(ErrorSeverity severity, string message) => Events.Add($"error {severity} {message}");
    public void SubscribeToAdImpressionRevenue() => Events.Add("impression revenue");
    public ITrackingAuthorizationListener? TrackingListener { get; private set; }
    public void SetTrackingAuthorizationListener(ITrackingAuthorizationListener listener) => TrackingListener = listener;
}
