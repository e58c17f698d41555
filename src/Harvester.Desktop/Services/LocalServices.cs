using Harvester.Desktop.CommandLine;
using Harvester.Desktop.Services.Ads;
using Harvester.Desktop.Services.Analytics;
using Harvester.Desktop.Services.Attribution;
using Harvester.Desktop.Services.Events;
using Harvester.Desktop.Services.Http;
using Harvester.Desktop.Services.Links;
using Harvester.Desktop.Services.Network;
using Harvester.Desktop.Services.Push;
using Harvester.Desktop.Services.Review;
using Harvester.Platform;

namespace Harvester.Desktop.Services;

/// <summary>
/// The desktop build's implementations behind the engine's service interfaces, installed into
/// <c>engine.Services</c>. Analytics and both attribution services share one event sink (events.jsonl).
/// The host must <see cref="Dispose"/> it after the engine's shutdown, so the last events reach the disk.
/// </summary>
public sealed class LocalServices : IDisposable
{
    private readonly LocalServicesDriver driver;
    private bool disposed;

    private LocalServices(Engine engine, string dataDirectory, LocalServicesOptions options)
    {
        var log = engine.Log;
        Events = new EventSink(dataDirectory, log);
        var recorder = new EventRecorder(Events, () => engine.Clock.UtcNow, log);

        Ads = new LocalAdService(engine, options.Ads, new AdRevenueLedger(dataDirectory, log));
        Analytics = new LocalAnalyticsService(recorder, log, () => engine.Services.Ads);
        FirstAttribution = new LocalFirstAttributionService(recorder, engine, options.Campaign);
        SecondAttribution = new LocalSecondAttributionService(recorder);
        PushMessaging = new LocalPushMessaging(engine, new DeviceTokenFile(dataDirectory, log));
        Network = SystemNetworkReachability.For(options.Network, log);
        Http = new SystemHttpClient();
        StoreReview = new LocalStoreReview(log);
        AddressOpener = new SystemAddressOpener(log);
        Ticked = [Ads, FirstAttribution];

        var host = engine.CreateObject(LocalServicesDriver.ObjectName);
        host.KeepAcrossSceneLoads();
        driver = host.AddComponent<LocalServicesDriver>();
        driver.Services = this;
    }

    public EventSink Events { get; }
    public LocalAdService Ads { get; }
    public LocalAnalyticsService Analytics { get; }
    public LocalFirstAttributionService FirstAttribution { get; }
    public LocalSecondAttributionService SecondAttribution { get; }
    public LocalPushMessaging PushMessaging { get; }
    public Platform.Services.INetworkReachability Network { get; }
    public SystemHttpClient Http { get; }
    public LocalStoreReview StoreReview { get; }
    public SystemAddressOpener AddressOpener { get; }

    internal IFrameTicked[] Ticked { get; }

    /// <summary>Builds the services, puts them into <c>engine.Services</c> and attaches them to the engine.</summary>
    public static LocalServices Install(Engine engine, string dataDirectory, LocalServicesOptions options)
    {
        var services = new LocalServices(engine, dataDirectory, options);
        var s = engine.Services;
        s.Ads = services.Ads;
        s.Analytics = services.Analytics;
        s.FirstAttribution = services.FirstAttribution;
        s.SecondAttribution = services.SecondAttribution;
        s.PushMessaging = services.PushMessaging;
        s.Network = services.Network;
        // Offline sends nothing at all: no request can reach the network, whoever makes it.
        s.Http = options.Network == NetworkMode.Offline ? new Platform.Services.NoHttpClient() : services.Http;
        s.StoreReview = services.StoreReview;
        s.AddressOpener = services.AddressOpener;
        engine.SetExtension(services);
        return services;
    }

    /// <summary>The host's last step after the engine's shutdown: the events queued so far are written and the sink closed.</summary>
    public static void Release(Engine engine) => engine.GetExtension<LocalServices>()?.Dispose();

    /// <summary>Waits (a bounded time) until every impression so far is reported and every event so far is on the disk.</summary>
    public void Flush()
    {
        if (disposed) return;
        Ads.DrainImpressions(EventSink.DefaultFlushTimeout);
        Events.Flush();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        driver.Services = null;
        // The impressions' revenue records are events: they go first.
        Ads.Dispose();
        Events.Dispose();
        Http.Dispose();
    }
}
