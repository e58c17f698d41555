namespace Harvester.Platform.Services;

/// <summary>What the ad service says about an ad; the game passes it along and reads nothing in it.</summary>
public sealed record AdInfo(string AdNetwork = "", string AdUnit = "");

/// <summary>The placement record of a reward: the placement name the service reports, and its reward.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName = "", int RewardAmount = 0);

/// <summary>Why a rewarded video could not be shown.</summary>
public sealed record AdError(int Code, string Description);

/// <summary>Impression-level data of one ad impression (revenue in USD).</summary>
public sealed record ImpressionData(
    double? Revenue,
    double? LifetimeRevenue,
    string AdUnit,
    string InstanceId,
    string InstanceName,
    string AuctionId,
    string AdNetwork,
    string Placement);

/// <summary>
/// The ad mediation service. Its rewarded-video events are raised on the engine's main thread;
/// <see cref="ImpressionDataReady"/> may be raised on another thread, as the real service does.
/// </summary>
public interface IAdService
{
    void Start(string applicationKey);

    /// <summary>Whether the game pauses while a full-screen ad is on screen.</summary>
    void SetPauseGame(bool pause);

    void SetConsent(bool consent);

    /// <summary>Tells the service whether the app is paused.</summary>
    void SetPauseState(bool paused);

    bool IsRewardedVideoAvailable { get; }

    void ShowRewardedVideo(string placement);

    event Action<AdInfo>? RewardedVideoOpened;
    event Action<AdInfo>? RewardedVideoClosed;
    event Action<AdInfo>? RewardedVideoAvailable;
    event Action? RewardedVideoUnavailable;
    event Action<AdPlacement, AdInfo>? RewardedVideoRewarded;
    event Action<AdError, AdInfo>? RewardedVideoShowFailed;

    /// <summary>Impression revenue; may arrive on a worker thread.</summary>
    event Action<ImpressionData>? ImpressionDataReady;
}

/// <summary>No ads: nothing is ever available.</summary>
public sealed class NoAds : IAdService
{
    public void Start(string applicationKey) { }
    public void SetPauseGame(bool pause) { }
    public void SetConsent(bool consent) { }
    public void SetPauseState(bool paused) { }
    public bool IsRewardedVideoAvailable => false;
    public void ShowRewardedVideo(string placement) => RewardedVideoShowFailed?.Invoke(new AdError(0, "no ad service"), new AdInfo());

    public event Action<AdInfo>? RewardedVideoOpened { add { } remove { } }
    public event Action<AdInfo>? RewardedVideoClosed { add { } remove { } }
    public event Action<AdInfo>? RewardedVideoAvailable { add { } remove { } }
    public event Action? RewardedVideoUnavailable { add { } remove { } }
    public event Action<AdPlacement, AdInfo>? RewardedVideoRewarded { add { } remove { } }
    public event Action<AdError, AdInfo>? RewardedVideoShowFailed;
    public event Action<ImpressionData>? ImpressionDataReady { add { } remove { } }
}
