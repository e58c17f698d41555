/*
 * Records and answers in place of an ad service during tests. Each command method adds one line of
 * text, its name and argument, to the shared Calls list, so a test can check both what was asked
 * and in which order. Events are raised by the Raise methods, which run the subscribed handlers at
 * once on the calling thread. The command methods are virtual, so a subclass can record something
 * else.
 */
using Harvester.Platform.Services;

namespace Harvester.Game.Tests.Fakes;

/// <summary>
/// An ad service for tests: records what it is asked, counts availability questions and handlers, and raises its
/// events when told to (the impression event from any thread).
/// </summary>
internal class FakeAdService : IAdService
{
    /// <summary>
    /// Raised with Interlocked and read with Volatile, so no question is lost when several threads
    /// ask at the same time.
    /// </summary>
    private int availabilityQuestions;

    public readonly List<string> Calls = new();
    public bool Available { get; set; } = true;

    public int AvailabilityQuestions => Volatile.Read(ref availabilityQuestions);

    public virtual void Start(string applicationKey) => Calls.Add("start " + applicationKey);
    public virtual void SetPauseGame(bool pause) => Calls.Add("pauseGame " + pause);
    public virtual void SetConsent(bool consent) => Calls.Add("consent " + consent);
    public virtual void SetPauseState(bool paused) => Calls.Add("paused " + paused);

    public bool IsRewardedVideoAvailable
    {
        // Reading this is itself a question: a test that reads it adds one to
        // AvailabilityQuestions, while reading Available does not.
        get
        {
            Interlocked.Increment(ref availabilityQuestions);
            return Available;
        }
    }

    public virtual void ShowRewardedVideo(string placement) => Calls.Add("show " + placement);

    public event Action<AdInfo>? RewardedVideoOpened;
    public event Action<AdInfo>? RewardedVideoClosed;
    public event Action<AdInfo>? RewardedVideoAvailable;
    public event Action? RewardedVideoUnavailable;
    public event Action<AdPlacement, AdInfo>? RewardedVideoRewarded;
    public event Action<AdError, AdInfo>? RewardedVideoShowFailed;
    public event Action<ImpressionData>? ImpressionDataReady;

    /// <summary>Handlers on each rewarded-video event, in the order opened, closed, available, unavailable, rewarded, show failed.</summary>
    public int[] RewardedHandlerCounts =>
    [
        Count(RewardedVideoOpened), Count(RewardedVideoClosed), Count(RewardedVideoAvailable),
        Count(RewardedVideoUnavailable), Count(RewardedVideoRewarded), Count(RewardedVideoShowFailed),
    ];

    public int ImpressionHandlerCount => Count(ImpressionDataReady);

    public void RaiseOpened() => RewardedVideoOpened?.Invoke(new AdInfo());
    public void RaiseClosed() => RewardedVideoClosed?.Invoke(new AdInfo());
    public void RaiseAvailable() => RewardedVideoAvailable?.Invoke(new AdInfo());
    public void RaiseUnavailable() => RewardedVideoUnavailable?.Invoke();
    public void RaiseRewarded(string placement) => RewardedVideoRewarded?.Invoke(new AdPlacement(placement), new AdInfo());
    public void RaiseShowFailed() => RewardedVideoShowFailed?.Invoke(new AdError(1, "failed"), new AdInfo());
    public void RaiseImpression(ImpressionData data) => ImpressionDataReady?.Invoke(data);

    /// <summary>
    /// An event without handlers is null and gives 0. A handler subscribed twice counts as 2, which
    /// reveals a repeated subscription.
    /// </summary>
    private static int Count(Delegate? handlers) => handlers?.GetInvocationList().Length ?? 0;
}
