using Harvester.Platform.Services;

namespace Harvester.Game.State;

/// <summary>
/// The one route of the game's analytics reports: every event the game sends to the analytics and
/// attribution services goes through here, with its name and fields as the services receive them.
/// </summary>
public interface IGameReports
{
    /// <summary>A coin resource event: a gain is a source, anything else a sink; the amount is never negative.</summary>
    void SendCoinAmount(int amount);

    /// <summary>A warning for the remote error log.</summary>
    void SendAnalyticsErrorEvent(string message);

    /// <summary>An information line for the remote error log.</summary>
    void SendAnalyticsInfoEvent(string message);

    /// <summary>A rewarded video opened ("rev"); any other kind is a programming slip and sends nothing.</summary>
    void SendAdImpressionEvent(string adType);

    /// <summary>A rewarded video granted its reward for a placement (sent before the grant).</summary>
    void RewardedWatchedEvent(string placement);

    /// <summary>An ad impression's revenue, for the second attribution service; it may be sent from the ad service's own thread.</summary>
    void SendAdRevenue(AdRevenueRecord record);

    /// <summary>A push device token, as the first attribution service's uninstall token (never logged).</summary>
    void SendUninstallToken(string token);

    /// <summary>The shop was opened ("af_shop_click"): an entry point a screen may bind to its shop button.</summary>
    void SendShopClickedEvent();

    /// <summary>A level start, at the player's number of level advances.</summary>
    void SendLevelStart(int cumulativeLevel);

    /// <summary>
    /// The end-of-level check of <paramref name="level"/>: the first time a level reaches it, its milestone
    /// goes out (saying whether the player is flagged as a cheat); unless <paramref name="levelNo"/> is the
    /// milestone-only marker (-5, the 90 percent moment), a progression event follows.
    /// </summary>
    void GameEndCheckForMAF(int level, bool flaggedAsCheat, bool successState, int levelNo, int score);
}
