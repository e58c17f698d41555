using Harvester.Desktop.Services.Events;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Services.Attribution;

/// <summary>
/// The first attribution service of the desktop build. Events and the uninstall token go to events.jsonl;
/// the install attribution (the --campaign text, or organic) reaches the receiver a moment after the start,
/// handed to the main thread as the real service's platform layer does. The keys are never logged.
/// </summary>
public sealed class LocalFirstAttributionService : IFirstAttributionService, IFrameTicked
{
    public const string ServiceName = "attribution1";

    /// <summary>Unscaled seconds between the start and the install-attribution answer.</summary>
    public const double AnswerDelaySeconds = 1.5;

    private readonly EventRecorder events;
    private readonly Engine engine;
    private readonly ILog log;
    private readonly string? campaign;
    private IConversionDataReceiver? receiver;
    private double untilAnswer = -1;

    public LocalFirstAttributionService(EventRecorder events, Engine engine, string? campaign)
    {
        this.events = events;
        this.engine = engine;
        log = engine.Log;
        this.campaign = campaign;
    }

    public bool DebugLogging { get; private set; }

    public bool Started { get; private set; }

    public bool Tracking { get; private set; }

    public void SetDebugLogging(bool on) => DebugLogging = on;

    public void Start(string devKey, string appId, IConversionDataReceiver? receiver)
    {
        if (Started)
        {
            log.Warning("First attribution service: started twice; the second start is ignored.");
            return;
        }
        Started = true;
        this.receiver = receiver;
        // Only whether the keys are set: their values belong to the account, not to a log file.
        log.Info($"First attribution service started (developer key {(string.IsNullOrEmpty(devKey) ? "not set" : "set")}, " +
                 $"app id {(string.IsNullOrEmpty(appId) ? "not set" : "set")}, install data {(receiver is null ? "not asked for" : "asked for")}).");
        if (receiver is not null) untilAnswer = AnswerDelaySeconds;
    }

    public void StartTracking()
    {
        if (!Started) log.Warning("First attribution service: tracking begun before the service was started.");
        Tracking = true;
    }

    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) =>
        events.Record(ServiceName, "event", (name, values), static (w, s) =>
        {
            w.WriteString("name", s.name);
            w.WriteStartObject("values");
            foreach (var pair in s.values) w.WriteString(pair.Key, pair.Value);
            w.WriteEndObject();
        });

    /// <summary>The token is recorded for the uninstall measurement but kept out of the debug log.</summary>
    public void SetUninstallToken(string token)
    {
        events.Record(ServiceName, "uninstallToken", token, static (w, t) => w.WriteString("token", t));
        log.Info("First attribution service: uninstall token set.");
    }

    public void Log(string method, string text)
    {
        if (DebugLogging) log.Info($"[{ServiceName}] {method}: {text}");
    }

    public IReadOnlyDictionary<string, object?>? ParseCallbackData(string json) => CallbackDataParser.Parse(json);

    void IFrameTicked.Tick(double unscaledSeconds)
    {
        if (untilAnswer < 0) return;
        untilAnswer -= unscaledSeconds;
        if (untilAnswer > 1e-9) return;
        untilAnswer = -1;
        if (receiver is not null) Answer(receiver, InstallAttribution.ToJson(campaign));
    }

    // Its own method, so the closure is made only when an answer is sent, not on every tick.
    private void Answer(IConversionDataReceiver target, string data) =>
        engine.RunOnMainThread(() => target.OnConversionDataSuccess(data));
}
