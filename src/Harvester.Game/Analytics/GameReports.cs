using Harvester.Platform;
using Harvester.Platform.Services;

namespace Harvester.Game.Analytics;

/// <summary>
/// The reports other components send. They go through the analytics manager when it runs; without one
/// (a level started on its own, as tools and tests do) they go straight to the service, with the same
/// kinds and values.
/// </summary>
public static partial class GameReports
{
    /// <summary>A coin resource event: a gain is a source, anything else a sink; the amount is never negative.</summary>
    public static void SendCoinAmount(Engine engine, int amount)
    {
        if (AnalyticsEventsManager.LiveFor(engine) is { } manager) manager.SendCoinAmount(amount);
        else CoinResourceEvent(engine.Services.Analytics, amount);
    }

    public static void SendAnalyticsErrorEvent(Engine engine, string message)
    {
        if (AnalyticsEventsManager.LiveFor(engine) is { } manager) manager.SendAnalyticsErrorEvent(message);
        else engine.Services.Analytics.ErrorEvent(ErrorSeverity.Warning, message);
    }

    public static void SendAnalyticsInfoEvent(Engine engine, string message)
    {
        if (AnalyticsEventsManager.LiveFor(engine) is { } manager) manager.SendAnalyticsInfoEvent(message);
        else engine.Services.Analytics.ErrorEvent(ErrorSeverity.Info, message);
    }

    internal static void CoinResourceEvent(IAnalyticsService analytics, int amount) =>
        analytics.ResourceEvent(amount > 0 ? ResourceFlow.Source : ResourceFlow.Sink, "Coin", MathF.Abs((float)amount), "Coin", "coin_collected");
}
