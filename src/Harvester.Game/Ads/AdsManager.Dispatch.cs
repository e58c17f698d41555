namespace Harvester.Game.Ads;

// The outcome of a rewarded video, routed on the placement recorded at the request.
public sealed partial class AdsManager
{
    /// <summary>
    /// A reward: reported first, then handed to the offer of the recorded placement (never the placement
    /// the service reports). A reward whose offer is gone is reported and not kept.
    /// </summary>
    public void HandleRewardedSuccessState(bool success)
    {
        var placement = LastRewardedPlacement;
        if (placement is null)
        {
            Reports.SendAnalyticsErrorEvent(RewardRoutes.NoPlacementError);
            return;
        }
        Reports.RewardedWatchedEvent(placement);
        var route = RewardRoutes.Find(placement);
        if (route is null) return;
        if (route.RewardsOnlyOnSuccess && !success) return;
        if (!route.TryReward(Engine.Objects, success)) Reports.SendAnalyticsErrorEvent(route.MissingTargetError);
    }

    /// <summary>A failed or unavailable video: the offer hears of it; nothing is reported.</summary>
    public void RewardedFailed()
    {
        var placement = LastRewardedPlacement;
        if (placement is null)
        {
            Engine.Level.IsUpgrading = false;
            return;
        }
        RewardRoutes.Find(placement)?.Fail(Engine.Objects);
    }
}
