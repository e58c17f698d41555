/*
 * Turns analytics reports into typed records. The report methods pack their arguments into one
 * state value and pass it to the shared EventRecorder with a static callback, which adds the
 * fields after the common time, service and kind. Ad revenue takes another path:
 * SubscribeToAdImpressionRevenue attaches OnImpression to the ad service's event, and the records
 * then follow from whichever thread raises it. The lock covers only the initialised flag and the
 * current subscription, and reporting works whether or not Initialize has run.
 */
using Harvester.Desktop.Services.Events;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Services.Analytics;

/// <summary>The game analytics service of the desktop build: every report becomes a line of events.jsonl.</summary>
public sealed class LocalAnalyticsService(EventRecorder events, ILog log, Func<IAdService> ads) : IAnalyticsService
{
    public const string ServiceName = "analytics";

    private readonly object gate = new();
    /// <summary>
    /// The ad service that OnImpression is attached to, null until the first subscription; it is
    /// kept so the handler can be detached if the factory later returns another instance.
    /// </summary>
    private IAdService? impressionSource;
    private bool initialised;

    public void Initialize()
    {
        lock (gate)
        {
            // Testing and setting the flag under one lock lets just one of several concurrent
            // callers reach the log line.
            if (initialised) return;
            initialised = true;
        }
        log.Info("Analytics service initialised; events go to " + EventSink.FileName + ".");
    }

    public void DesignEvent(string name, float? value = null) =>
        events.Record(ServiceName, "design", (name, value), static (w, s) =>
        {
            w.WriteString("name", s.name);
            // A missing value leaves the field out instead of writing null; NaN or an infinity is
            // written as text.
            if (s.value is float v) EventLine.WriteNumber(w, "value", v);
        });

    public void ProgressionEvent(ProgressionStatus status, string level, int? score = null) =>
        events.Record(ServiceName, "progression", (status, level, score), static (w, s) =>
        {
            w.WriteString("status", StatusText(s.status));
            w.WriteString("level", s.level);
            if (s.score is int v) w.WriteNumber("score", v);
        });

    public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        events.Record(ServiceName, "resource", (flow, currency, amount, itemType, itemId), static (w, s) =>
        {
            w.WriteString("flow", s.flow == ResourceFlow.Source ? "source" : "sink");
            w.WriteString("currency", s.currency);
            EventLine.WriteNumber(w, "amount", s.amount);
            w.WriteString("itemType", s.itemType);
            w.WriteString("itemId", s.itemId);
        });

    public void ErrorEvent(ErrorSeverity severity, string message) =>
        events.Record(ServiceName, "error", (severity, message), static (w, s) =>
        {
            w.WriteString("severity", s.severity == ErrorSeverity.Info ? "info" : "warning");
            w.WriteString("message", s.message);
        });

    /// <summary>Records each ad impression's revenue itself, as the real service does once asked.</summary>
    public void SubscribeToAdImpressionRevenue()
    {
        // The factory runs before the lock is taken, so its code never executes while the gate is
        // held.
        var source = ads();
        lock (gate)
        {
            // Subscribing again to the same instance changes nothing; a second handler would
            // record each impression twice.
            if (ReferenceEquals(impressionSource, source)) return;
            if (impressionSource is not null) impressionSource.ImpressionDataReady -= OnImpression;
            impressionSource = source;
            source.ImpressionDataReady += OnImpression;
        }
    }

    /// <summary>The desktop has no tracking-authorization prompt, so the listener is kept but never called.</summary>
    public void SetTrackingAuthorizationListener(ITrackingAuthorizationListener listener) => TrackingListener = listener;

    public ITrackingAuthorizationListener? TrackingListener { get; private set; }

    // Raised on the ad service's impression thread; the recorder is thread-safe.
    private void OnImpression(ImpressionData data) =>
        events.Record(ServiceName, "impression", data, static (w, d) =>
        {
            w.WriteString("adUnit", d.AdUnit);
            w.WriteString("adNetwork", d.AdNetwork);
            w.WriteString("placement", d.Placement);
            if (d.Revenue is double r) EventLine.WriteNumber(w, "revenue", r);
            if (d.LifetimeRevenue is double l) EventLine.WriteNumber(w, "lifetimeRevenue", l);
            w.WriteString("instanceId", d.InstanceId);
            w.WriteString("instanceName", d.InstanceName);
            w.WriteString("auctionId", d.AuctionId);
        });

    /// <summary>
    /// Anything but Start and Complete, an undefined enum value included, is reported as "fail".
    /// </summary>
    private static string StatusText(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };
}
