using Harvester.Platform.Services;

namespace Harvester.Game.Tests.Fakes;

/// <summary>An ad service for tests: records what it is asked and raises its events when told to.</summary>
internal class FakeAdService : IAdService
{
    public readonly List<string> Calls = new();
    public bool Available { get; set; } = true;

    public virtual void Start(string applicationKey) => Calls.Add("start " + applicationKey);
    public virtual void SetPauseGame(bool pause) => Calls.Add("pauseGame " + pause);
    public virtual void SetConsent(bool consent) => Calls.Add("consent " + consent);
    public virtual void SetPauseState(bool paused) => Calls.Add("paused " + paused);
    public bool IsRewardedVideoAvailable => Available;
    public virtual void ShowRewardedVideo(string placement) => Calls.Add("show " + placement);

    public event Action<AdInfo>? RewardedVideoOpened;
    public event Action<AdInfo>? RewardedVideoClosed;
    public event Action<AdInfo>? RewardedVideoAvailable;
    public event Action? RewardedVideoUnavailable;
    public event Action<AdPlacement, AdInfo>? RewardedVideoRewarded;
    public event Action<AdError, AdInfo>? RewardedVideoShowFailed;
    public event Action<ImpressionData>? ImpressionDataReady;

    public void RaiseOpened() => RewardedVideoOpened?.Invoke(new AdInfo());
    public void RaiseClosed() => RewardedVideoClosed?.Invoke(new AdInfo());
    public void RaiseAvailable() => RewardedVideoAvailable?.Invoke(new AdInfo());
    public void RaiseUnavailable() => RewardedVideoUnavailable?.Invoke();
    public void RaiseRewarded(string placement) => RewardedVideoRewarded?.Invoke(new AdPlacement(placement), new AdInfo());
    public void RaiseShowFailed() => RewardedVideoShowFailed?.Invoke(new AdError(1, "failed"), new AdInfo());
    public void RaiseImpression(ImpressionData data) => ImpressionDataReady?.Invoke(data);
}
