using Harvester.Desktop.CommandLine;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Services.Ads;

/// <summary>
/// The rewarded-video service of the desktop build. A "video" is a short full-screen clip (drawn by the
/// window's overlay) that lasts <see cref="VideoSeconds"/> of unscaled engine time; watched to the end it
/// rewards, closed early it does not. Rewarded events are raised on the main thread; impression data on a
/// worker thread of its own, as the real service does, in the order the videos played. With pause-game on,
/// the video holds play paused while it shows; play runs again when it closes unless something else (the
/// connectivity gate) holds a pause of its own.
/// </summary>
public sealed class LocalAdService : IAdService, IFrameTicked, IDisposable
{
    public const double VideoSeconds = 5;

    /// <summary>Unscaled seconds the first video takes to "load" after the start.</summary>
    public const double LoadSeconds = 1;

    public const double ImpressionRevenue = 0.01;
    public const string NetworkName = "harvester_local";
    public const string AdUnit = "rewarded_video";
    public const string InstanceName = "Desktop rewarded video";

    private static readonly AdInfo Info = new(NetworkName, AdUnit);

    private readonly Engine engine;
    private readonly ILog log;
    private readonly AdAvailability availability;
    private readonly AdRevenueLedger ledger;
    private readonly QueueWorker<string> impressions;

    private bool started;
    private double untilLoaded = -1;
    private bool loaded;
    private bool pauseGame;
    private bool appPaused;

    // The video on screen.
    private string? placement;
    private long shownInFrame;
    private double secondsShown;
    private bool closeRequested;

    public LocalAdService(Engine engine, AdAvailability availability, AdRevenueLedger ledger)
    {
        this.engine = engine;
        log = engine.Log;
        this.availability = availability;
        this.ledger = ledger;
        // One worker and one queue keep the impressions in the order the videos played, so a later impression never
        // overtakes an earlier one with its lifetime revenue.
        impressions = new QueueWorker<string>("ad impressions", ReportImpression);
    }

    public event Action<AdInfo>? RewardedVideoOpened;
    public event Action<AdInfo>? RewardedVideoClosed;
    public event Action<AdInfo>? RewardedVideoAvailable;
    public event Action? RewardedVideoUnavailable;
    public event Action<AdPlacement, AdInfo>? RewardedVideoRewarded;
    public event Action<AdError, AdInfo>? RewardedVideoShowFailed;
    public event Action<ImpressionData>? ImpressionDataReady;

    public bool Consent { get; private set; }

    /// <summary>True from a successful show request until the video has closed.</summary>
    public bool IsShowing => placement is not null;

    /// <summary>How far the video on screen has played, from 0 to 1.</summary>
    public double Progress => IsShowing ? Math.Clamp(secondsShown / VideoSeconds, 0, 1) : 0;

    public double SecondsLeft => IsShowing ? Math.Max(0, VideoSeconds - secondsShown) : 0;

    public bool IsRewardedVideoAvailable => started && loaded && availability != AdAvailability.Unavailable && !IsShowing;

    public void Start(string applicationKey)
    {
        if (started) return; // every ads manager starts the service; the first start counts
        started = true;
        untilLoaded = LoadSeconds;
        log.Info($"Ad service started (application key {(string.IsNullOrEmpty(applicationKey) ? "not set" : "set")}; rewarded videos {availability.ToString().ToLowerInvariant()}).");
    }

    public void SetPauseGame(bool pause) => pauseGame = pause;

    public void SetConsent(bool consent) => Consent = consent;

    /// <summary>While the app is paused the video on screen stands still.</summary>
    public void SetPauseState(bool paused) => appPaused = paused;

    public void ShowRewardedVideo(string placementName)
    {
        placementName ??= "";
        string? refusal =
            !started ? "the ad service was not started" :
            IsShowing ? "a video is already on screen" :
            availability == AdAvailability.Unavailable || !loaded ? "no rewarded video is loaded" :
            availability == AdAvailability.Fail ? "the video could not be played" :
            null;
        if (refusal is not null)
        {
            log.Info($"Rewarded video for '{placementName}' not shown: {refusal}.");
            var error = new AdError(availability == AdAvailability.Fail ? 520 : 509, refusal);
            engine.RunOnMainThread(() => RaiseShowFailed(error));
            return;
        }

        placement = placementName;
        shownInFrame = engine.Time.FrameCount;
        secondsShown = 0;
        closeRequested = false;
        if (pauseGame) engine.Time.HoldPause(this);
        log.Info($"Rewarded video for '{placementName}' on screen.");
        engine.RunOnMainThread(OnOpened);
    }

    /// <summary>The close button: the video ends at the next frame, without a reward unless it had played to the end.</summary>
    public void RequestClose()
    {
        if (IsShowing) closeRequested = true;
    }

    void IFrameTicked.Tick(double unscaledSeconds)
    {
        if (untilLoaded >= 0)
        {
            untilLoaded -= unscaledSeconds;
            if (untilLoaded <= 1e-9)
            {
                untilLoaded = -1;
                loaded = true;
                if (availability == AdAvailability.Unavailable) Raise(RewardedVideoUnavailable, "unavailable");
                else Raise(RewardedVideoAvailable, Info, "available");
            }
        }

        if (!IsShowing || appPaused) return;
        // The frame of the request does not count: the video appears on the next one.
        if (engine.Time.FrameCount <= shownInFrame) return;
        if (closeRequested)
        {
            Finish(rewarded: false);
            return;
        }
        secondsShown += unscaledSeconds;
        if (secondsShown >= VideoSeconds - 1e-6) Finish(rewarded: true);
    }

    private void OnOpened()
    {
        Raise(RewardedVideoOpened, Info, "opened");
        string where = placement ?? "";
        // The impression is counted once the video is on screen, whether or not it is watched to the end.
        // Only one video is on screen at a time, so this is also the order in which they end.
        if (!impressions.Post(where)) log.Warning($"An ad impression for '{where}' came after the ad service shut down; it is not reported.");
    }

    /// <summary>Waits until every impression so far has been handed on; false when the wait ran out.</summary>
    public bool DrainImpressions(TimeSpan timeout) => impressions.Drain(timeout);

    /// <summary>How long the shutdown waits for impressions still queued.</summary>
    public static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(3);

    /// <summary>Hands on the impressions still queued (a bounded wait) and stops the worker.</summary>
    public void Dispose()
    {
        // On a timeout the worker still reads the queue; it is a background thread and ends with the process.
        if (!impressions.Stop(ShutdownWait)) log.Warning($"The ad impressions still queued were not reported within {ShutdownWait.TotalSeconds:0} s.");
    }

    private void ReportImpression(string where)
    {
        try
        {
            double lifetime = ledger.Add(ImpressionRevenue);
            var data = new ImpressionData(ImpressionRevenue, lifetime, AdUnit, "0", InstanceName, Guid.NewGuid().ToString("N"), NetworkName, where);
            CallEach(ImpressionDataReady, h => h(data), "An impression-data handler");
        }
        catch (Exception e)
        {
            log.Error($"Reporting an ad impression failed: {e}");
        }
    }

    /// <summary>How long a closing video waits for its impression to be handed on (a slow disk under the revenue file).</summary>
    public static readonly TimeSpan ImpressionWait = TimeSpan.FromSeconds(10);

    private void Finish(bool rewarded)
    {
        // The video's impression has had the whole video to go out; it is handed on before the video closes, so
        // what follows the close (the reward's reports, a milestone's view count) always comes after it: in a
        // window, and in a seeded headless run, whose frames outrun the impression thread.
        if (!impressions.Drain(ImpressionWait)) log.Warning("A video closed before its impression was reported.");
        string where = placement!;
        placement = null;
        closeRequested = false;
        engine.Time.ReleasePause(this);
        log.Info(rewarded ? $"Rewarded video for '{where}' watched to the end." : $"Rewarded video for '{where}' closed early; no reward.");
        if (rewarded) RaiseRewarded(new AdPlacement(where, "Reward", 1));
        Raise(RewardedVideoClosed, Info, "closed");
    }

    private void RaiseShowFailed(AdError error) =>
        CallEach(RewardedVideoShowFailed, h => h(error, Info), "A handler of the rewarded-video show-failed event");

    private void RaiseRewarded(AdPlacement reward) =>
        CallEach(RewardedVideoRewarded, h => h(reward, Info), "A handler of the rewarded-video rewarded event");

    private void Raise(Action<AdInfo>? handlers, AdInfo info, string name) =>
        CallEach(handlers, h => h(info), $"A handler of the rewarded-video {name} event");

    private void Raise(Action? handlers, string name) => CallEach(handlers, h => h(), $"A handler of the rewarded-video {name} event");

    /// <summary>Calls every handler of an event, each on its own: one that throws is logged and the others still run.</summary>
    private void CallEach<THandler>(THandler? handlers, Action<THandler> call, string handler) where THandler : Delegate
    {
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { call((THandler)d); }
            catch (Exception e) { log.Error($"{handler} failed: {e}"); }
        }
    }
}
