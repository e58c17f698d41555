/*
 * Turns game moments into calls on the analytics service and the two attribution services. It
 * keeps no queue or state of its own: each call reads the service through the engine and passes
 * the data on at once. The level-end check instead hands the engine and its arguments to
 * LevelMilestoneReports.
 */
using System.Globalization;
using Harvester.Game.State;
using Harvester.Platform;
using Harvester.Platform.Services;

namespace Harvester.Game.Analytics;

/// <summary>
/// The game's reports: each goes straight to the service the engine holds, under the name and with the fields
/// the services record. The game state holds the one instance; components reach it as <c>Engine.Game.Reports</c>.
/// </summary>
public sealed class GameReports(Engine engine) : IGameReports
{
    public const string RewardedWatched = "rewarded_watched";
    public const string RewardedWatchedDetailsPrefix = "rewarded_watched_details_";
    public const string ShopClicked = "af_shop_click";

    private IAnalyticsService Analytics => engine.Services.Analytics;

    /// <summary>
    /// A gain of 50 is a source of 50, -30 a sink of 30, and 0 a sink of 0. Casting before taking
    /// the absolute value keeps int.MinValue from overflowing.
    /// </summary>
    public void SendCoinAmount(int amount) =>
        Analytics.ResourceEvent(amount > 0 ? ResourceFlow.Source : ResourceFlow.Sink, "Coin", MathF.Abs((float)amount), "Coin", "coin_collected");

    /// <summary>
    /// Goes out at Warning severity, despite the name.
    /// </summary>
    public void SendAnalyticsErrorEvent(string message) => Analytics.ErrorEvent(ErrorSeverity.Warning, message);

    public void SendAnalyticsInfoEvent(string message) => Analytics.ErrorEvent(ErrorSeverity.Info, message);

    public void SendAdImpressionEvent(string adType)
    {
        if (adType == "rev") Analytics.DesignEvent(RewardedWatched);
        else engine.Log.Error("send impression event string uyumsuz");
    }

    /// <summary>
    /// AdsManager calls this before looking up the offer, so a reward that finds none is still
    /// counted.
    /// </summary>
    public void RewardedWatchedEvent(string placement) => Analytics.DesignEvent(RewardedWatchedDetailsPrefix + placement);

    public void SendAdRevenue(AdRevenueRecord record) => engine.Services.SecondAttribution.TrackAdRevenue(record);

    public void SendUninstallToken(string token) => engine.Services.FirstAttribution.SetUninstallToken(token);

    public void SendShopClickedEvent() => Analytics.DesignEvent(ShopClicked);

    /// <summary>
    /// Invariant formatting keeps the level's text the same under every device culture.
    /// </summary>
    public void SendLevelStart(int cumulativeLevel) =>
        Analytics.ProgressionEvent(ProgressionStatus.Start, cumulativeLevel.ToString(CultureInfo.InvariantCulture));

    public void GameEndCheckForMAF(int level, bool flaggedAsCheat, bool successState, int levelNo, int score) =>
        LevelMilestoneReports.Send(engine, level, flaggedAsCheat, successState, levelNo, score);
}
