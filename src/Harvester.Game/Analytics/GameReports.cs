using Harvester.Platform;
using Harvester.Platform.Services;

namespace Harvester.Game.Analytics;

/// <summary>
/// The reports other components send through the analytics manager. Until that manager is in the
/// start-up scene they go straight to the analytics service, with the same kinds and values.
/// </summary>
public static partial class GameReports
{
    /// <summary>A coin resource event: a gain is a source, anything else a sink; the amount is never negative.</summary>
    public static void SendCoinAmount(Engine engine, int amount) =>
        engine.Services.Analytics.ResourceEvent(amount > 0 ? ResourceFlow.Source : ResourceFlow.Sink, "Coin", MathF.Abs((float)amount), "Coin", "coin_collected");

    public static void SendAnalyticsErrorEvent(Engine engine, string message) => engine.Services.Analytics.ErrorEvent(ErrorSeverity.Warning, message);

    public static void SendAnalyticsInfoEvent(Engine engine, string message) => engine.Services.Analytics.ErrorEvent(ErrorSeverity.Info, message);
}
