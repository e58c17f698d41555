using System.Collections.Concurrent;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Tests.Services;

/// <summary>Subscribes to every event of an ad service and notes each one with the thread it arrived on.</summary>
public sealed class AdRecorder
{
    private readonly int mainThread = Environment.CurrentManagedThreadId;
    private readonly ConcurrentQueue<(string Event, int Thread)> seen = new();

    public AdRecorder(IAdService ads)
    {
        ads.RewardedVideoOpened += _ => Note("opened");
        ads.RewardedVideoClosed += _ => Note("closed");
        ads.RewardedVideoAvailable += _ => Note("available");
        ads.RewardedVideoUnavailable += () => Note("unavailable");
        ads.RewardedVideoRewarded += (p, _) => Note("rewarded " + p.PlacementName);
        ads.RewardedVideoShowFailed += (e, _) => Note("failed " + e.Description);
        ads.ImpressionDataReady += d =>
        {
            Impressions.Enqueue(d);
            ImpressionThreads.Enqueue(Environment.CurrentManagedThreadId);
        };
    }

    /// <summary>Rewarded events in order; every one must have come on the main thread.</summary>
    public IReadOnlyList<string> Events
    {
        get
        {
            Assert.All(seen, e => Assert.Equal(mainThread, e.Thread));
            return seen.Select(e => e.Event).ToList();
        }
    }

    public ConcurrentQueue<ImpressionData> Impressions { get; } = new();

    public ConcurrentQueue<int> ImpressionThreads { get; } = new();

    public int MainThread => mainThread;

    public void Clear() => seen.Clear();

    private void Note(string e) => seen.Enqueue((e, Environment.CurrentManagedThreadId));
}
