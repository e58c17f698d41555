using System.Collections.Concurrent;
using Harvester.Platform.Services;

namespace Harvester.Game.Tests.Ads;

/// <summary>Records ad revenue records; safe to call from the impression thread.</summary>
internal sealed class RecordingSecondAttribution : ISecondAttributionService
{
    public readonly ConcurrentQueue<AdRevenueRecord> Revenue = new();

    public void TrackEvent(string name, IReadOnlyDictionary<string, object> arguments) { }

    public void TrackAdRevenue(AdRevenueRecord record) => Revenue.Enqueue(record);
}
