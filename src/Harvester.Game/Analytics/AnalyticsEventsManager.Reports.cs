using Harvester.Platform.Services;

namespace Harvester.Game.Analytics;

// The report operations every reporter reaches through the live manager.
public sealed partial class AnalyticsEventsManager
{
    public const string RewardedWatched = "rewarded_watched";
    public const string RewardedWatchedDetailsPrefix = "rewarded_watched_details_";
    public const string ShopClicked = "af_shop_click";

    private IAnalyticsService Analytics => Engine.Services.Analytics;

    /// <summary>A rewarded video opened ("rev"); any other kind is a programming slip and sends nothing.</summary>
    public void SendAdImpressionEvent(string adType)
    {
        if (adType == "rev") Analytics.DesignEvent(RewardedWatched);
        else Engine.Log.Error("send impression event string uyumsuz");
    }

    /// <summary>A rewarded video granted its reward for a placement (sent before the grant).</summary>
    public void RewardedWatchedEvent(string info) => Analytics.DesignEvent(RewardedWatchedDetailsPrefix + info);

    /// <summary>A coin resource event: a gain is a source, anything else a sink; the amount is never negative.</summary>
    public void SendCoinAmount(int amount) => GameReports.CoinResourceEvent(Analytics, amount);

    public void SendShopClickedEvent() => Analytics.DesignEvent(ShopClicked);

    public void SendAnalyticsInfoEvent(string message) => Analytics.ErrorEvent(ErrorSeverity.Info, message);

    public void SendAnalyticsErrorEvent(string message) => Analytics.ErrorEvent(ErrorSeverity.Warning, message);
}
