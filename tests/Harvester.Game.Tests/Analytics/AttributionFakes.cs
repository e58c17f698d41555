/*
 * Stands in for two attribution services and push messaging, so tests can read back what the game
 * sent. Both attribution fakes add their events to the one list passed to their constructors,
 * prefixed attribution1 or attribution2, which lets a test compare order across services. Setup
 * calls, tokens and event arguments go to lists of their own. The push fake leaves its dependency
 * check pending until a test completes Check.
 */
using System.Text.Json;
using Harvester.Platform.Services;

namespace Harvester.Game.Tests.Analytics;

/// <summary>
/// The first attribution service for tests. Its reports go into a shared timeline (the analytics fake's
/// event list), so the order across services can be checked.
/// </summary>
internal sealed class RecordingFirstAttribution(List<string> timeline) : IFirstAttributionService
{
    public readonly List<string> Calls = new();
    public readonly List<string> Tokens = new();
    public IConversionDataReceiver? Receiver { get; private set; }

    public void SetDebugLogging(bool on) => Calls.Add($"debug {on}");

    public void Start(string devKey, string appId, IConversionDataReceiver? receiver)
    {
        Calls.Add($"start {devKey} {appId}");
        Receiver = receiver;
    }

    public void StartTracking() => Calls.Add("tracking");

    /// <summary>
    /// Pairs are joined in the dictionary's own order, so one pair gives "attribution1
    /// level_complete value=1".
    /// </summary>
    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) =>
        timeline.Add($"attribution1 {name} {string.Join(",", values.Select(p => $"{p.Key}={p.Value}"))}");

    public void SetUninstallToken(string token) => Tokens.Add(token);

    public void Log(string method, string text) => Calls.Add($"log {method} {text}");

    /// <summary>
    /// Yields null for malformed JSON and for a root that is not an object. Nested objects, arrays
    /// and JSON nulls keep their key with a null value, a repeated name keeps its last value, and a
    /// number arrives as a double, so {"campaign":12} holds 12.0 and no string.
    /// </summary>
    public IReadOnlyDictionary<string, object?>? ParseCallbackData(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return null;
            var table = new Dictionary<string, object?>();
            foreach (var p in document.RootElement.EnumerateObject())
            {
                table[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Number => p.Value.GetDouble(),
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => null,
                };
            }
            return table;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

internal sealed class RecordingSecondAttribution(List<string> timeline) : ISecondAttributionService
{
    public readonly List<IReadOnlyDictionary<string, object>> Arguments = new();

    public void TrackEvent(string name, IReadOnlyDictionary<string, object> arguments)
    {
        // Arguments are kept apart because the timeline line carries just the name.
        Arguments.Add(arguments);
        timeline.Add($"attribution2 {name}");
    }

    public void TrackAdRevenue(AdRevenueRecord record) => timeline.Add("attribution2 revenue");
}

/// <summary>Push messaging whose dependency check the test completes, from whichever thread it likes.</summary>
internal sealed class FakePushMessaging : IPushMessaging
{
    /// <summary>
    /// Created with default options, so SetResult may run a waiting continuation on the thread that
    /// calls it.
    /// </summary>
    public readonly TaskCompletionSource<DependencyStatus> Check = new();
    public readonly object App = new();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Check.Task;

    public object? DefaultApp => App;

    public event Action<object?, string>? TokenReceived;

    public bool HasTokenSubscriber => TokenReceived is not null;

    /// <summary>
    /// Without a subscriber the token is dropped.
    /// </summary>
    public void DeliverToken(string token) => TokenReceived?.Invoke(this, token);
}
