/*
 * Maps custom events and ad revenue records to JSON fields and leaves the time stamp, queueing and
 * error handling to the shared EventRecorder. It holds no state of its own beyond that recorder.
 */
using Harvester.Desktop.Services.Events;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Services.Attribution;

/// <summary>The second attribution service of the desktop build: events and ad revenue records go to events.jsonl.</summary>
public sealed class LocalSecondAttributionService(EventRecorder events) : ISecondAttributionService
{
    public const string ServiceName = "attribution2";

    /// <summary>
    /// The arguments are read before this call returns, so the caller may change the table
    /// afterwards.
    /// </summary>
    public void TrackEvent(string name, IReadOnlyDictionary<string, object> arguments) =>
        events.Record(ServiceName, "event", (name, arguments), static (w, s) =>
        {
            w.WriteString("name", s.name);
            w.WriteStartObject("values");
            foreach (var pair in s.arguments)
            {
                w.WritePropertyName(pair.Key);
                // The JSON type follows the value's runtime type: an int 3 is written as 3, true
                // as true, and a DateTime as invariant-culture text.
                EventLine.WriteValue(w, pair.Value);
            }
            w.WriteEndObject();
        });

    /// <summary>Thread-safe: called from the ad service's impression thread.</summary>
    public void TrackAdRevenue(AdRevenueRecord record) =>
        events.Record(ServiceName, "adRevenue", record, static (w, r) =>
        {
            w.WriteString("adPlatform", r.AdPlatform);
            w.WriteString("currency", r.Currency);
            // A revenue that is not finite becomes text, which keeps the line valid JSON.
            EventLine.WriteNumber(w, "revenue", r.Revenue);
            w.WriteString("adUnitId", r.AdUnitId);
            w.WriteString("adUnitName", r.AdUnitName);
            w.WriteString("impressionId", r.ImpressionId);
            w.WriteString("networkName", r.NetworkName);
            w.WriteString("placementName", r.PlacementName);
            w.WriteString("adType", r.AdType);
        });
}
