using System.Collections;
using Harvester.Game.State;
using Harvester.Platform;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;
using Harvester.Platform.Services;

namespace Harvester.Game.Ads;

/// <summary>
/// The one gateway to the ad service, made in the start-up scene and kept for the whole run. It starts
/// the service, keeps track of rewarded-video availability, shows a video for a placement, and turns the
/// service's callbacks into reports and into the reward or failure of the offer that asked.
/// </summary>
public sealed partial class AdsManager : Component, IAdGateway
{
    /// <summary>This is the engine's one live copy (a later copy is on its way out).</summary>
    private bool IsLiveCopy => Engine.LiveCopies.IsLive(this);

    public string? LastRewardedPlacement;
    public bool IsRewardedAvailable;

    public const float AvailabilityCheckSeconds = 5f;

    public const string OpenedLog = "Rewarded ad OpenedEvent";
    public const string ClosedLog = "Rewarded ad kapandi";
    public const string AvailableLog = "Rewarded ad Available";
    public const string UnavailableLog = "Rewarded ad UnAvailable";
    public const string RewardedLogPrefix = "Rewarded ad ödül verildi. Placement name: ";
    public const string ShowFailedLog = "Rewarded ad failed event calisti";

    private static readonly WaitSeconds AvailabilityCheck = new(AvailabilityCheckSeconds);

    private IAdService ads = null!;
    private bool subscribed;

    /// <summary>A video is on screen, and whether it has paid its reward yet: closed unpaid, the player is told why.</summary>
    private bool videoShowing, videoRewarded;

    /// <summary>
    /// Makes the engine's ad gateway, as the start-up scene does, unless one is wired already: for a world that
    /// starts straight in a level (tests, tools and benchmarks).
    /// </summary>
    public static void MakeIfNone(Engine engine)
    {
        if (!engine.Game.HasAds) engine.CreateObject(nameof(AdsManager)).AddComponent<AdsManager>();
    }

    protected override void Created()
    {
        if (Engine.LiveCopies.KeepOnlyOne(this)) Engine.Game.WireAds(this);
        if (Engine.GetExtension<RewardRoutes>() is { } routes) Routes = routes;
        ads = Engine.Services.Ads;
        var settings = Engine.Game.Settings;
        ads.Start(settings.AdAppKey);
        IsRewardedAvailable = ads.IsRewardedVideoAvailable;
    }

    protected override void FirstFrame()
    {
        // A copy found in a later start-up scene is on its way out; it must not answer callbacks as well.
        if (!IsLiveCopy) return;
        ads.SetPauseGame(true);
        StartRoutine(CheckAndLoadAds());
        Subscribe();
    }

    protected override void Destroyed()
    {
        Unsubscribe();
        Engine.Game.UnwireAds(this);
        Engine.LiveCopies.Release(this);
    }

    /// <summary>Refreshes the availability every 5 seconds of game time, for as long as the manager lives.</summary>
    public IEnumerator CheckAndLoadAds()
    {
        while (true)
        {
            yield return AvailabilityCheck;
            IsRewardedAvailable = ads.IsRewardedVideoAvailable;
        }
    }

    /// <inheritdoc/>
    public bool ShowRewarded(string placement)
    {
        Engine.Log.Info($"Rewarded video requested for placement \"{placement}\".");
        LastRewardedPlacement = placement;
        if (ads.IsRewardedVideoAvailable)
        {
            ads.ShowRewardedVideo(placement);
            return true;
        }
        RewardedFailed();
        Engine.Log.Info($"No rewarded video available for placement \"{placement}\".");
        SayNoVideo();
        return false;
    }

    public event Action? NoVideoShown;

    public event Action? ClosedUnpaid;

    private void SayNoVideo() => NoVideoShown?.Invoke();

    public void RewardedVideoOnAdOpenedEvent(AdInfo adInfo)
    {
        videoShowing = true;
        videoRewarded = false;
        Reports.SendAdImpressionEvent("rev");
        Engine.Log.Info(OpenedLog);
    }

    public void RewardedVideoOnAdClosedEvent(AdInfo adInfo)
    {
        // Touches that were down when the video took the screen must not stay pressed afterwards.
        var input = Engine.Input;
        input.ResetDevice(input.Touchscreen);
        Engine.Ui.CancelPress();
        Engine.Log.Info(ClosedLog);
        if (videoShowing && !videoRewarded) ClosedUnpaid?.Invoke();
        videoShowing = false;
    }

    public void RewardedVideoOnAdAvailable(AdInfo adInfo)
    {
        IsRewardedAvailable = true;
        Engine.Log.Info(AvailableLog);
    }

    public void RewardedVideoOnAdUnavailable()
    {
        IsRewardedAvailable = false;
        Engine.Log.Info(UnavailableLog);
    }

    public void RewardedVideoOnAdRewardedEvent(AdPlacement placement, AdInfo adInfo)
    {
        videoRewarded = true;
        Engine.Log.Info(RewardedLogPrefix + placement.PlacementName);
        HandleRewardedSuccessState(true);
    }

    public void RewardedVideoOnAdShowFailedEvent(AdError error, AdInfo adInfo)
    {
        RewardedFailed();
        Engine.Log.Info(ShowFailedLog);
        // Offered but not played: the press is answered as when no video was there.
        SayNoVideo();
    }

    private void Subscribe()
    {
        if (subscribed) return;
        subscribed = true;
        ads.RewardedVideoOpened += RewardedVideoOnAdOpenedEvent;
        ads.RewardedVideoClosed += RewardedVideoOnAdClosedEvent;
        ads.RewardedVideoAvailable += RewardedVideoOnAdAvailable;
        ads.RewardedVideoUnavailable += RewardedVideoOnAdUnavailable;
        ads.RewardedVideoRewarded += RewardedVideoOnAdRewardedEvent;
        ads.RewardedVideoShowFailed += RewardedVideoOnAdShowFailedEvent;
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        subscribed = false;
        ads.RewardedVideoOpened -= RewardedVideoOnAdOpenedEvent;
        ads.RewardedVideoClosed -= RewardedVideoOnAdClosedEvent;
        ads.RewardedVideoAvailable -= RewardedVideoOnAdAvailable;
        ads.RewardedVideoUnavailable -= RewardedVideoOnAdUnavailable;
        ads.RewardedVideoRewarded -= RewardedVideoOnAdRewardedEvent;
        ads.RewardedVideoShowFailed -= RewardedVideoOnAdShowFailedEvent;
    }

    private IGameReports Reports => Engine.Game.Reports;
}
