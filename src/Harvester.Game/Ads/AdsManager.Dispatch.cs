using Harvester.Game.State;

namespace Harvester.Game.Ads;

// The outcome of a rewarded video, routed on the placement recorded at the request.
public sealed partial class AdsManager
{
    /// <summary>The offers enabled now, by placement: where an outcome is handed.</summary>
    private readonly RewardTargets targets = new();

    public void AddRewardTarget(string placement, Action<bool> outcome) => targets.Add(placement, outcome);

    public void RemoveRewardTarget(string placement, Action<bool> outcome) => targets.Remove(placement, outcome);

    /// <summary>Every placement's route: the table the game's install put in the engine, the families' rows with it.</summary>
    public RewardRoutes Routes { get; private set; } = new([]);

    /// <summary>
    /// A reward: reported first, then handed to the offer of the recorded placement (never the placement
    /// the service reports). A reward whose offer is gone is reported, logged as a fault and not kept.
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
        var route = Routes.Find(placement);
        if (route is null) return;
        if (route.RewardsOnlyOnSuccess && !success) return;
        // Looked up when the video ends, not when it starts: the offer may have gone meanwhile.
        if (targets.Find(placement) is { } offer)
        {
            offer(success);
            return;
        }
        Reports.SendAnalyticsErrorEvent(route.MissingTargetError);
        Engine.ReportFault(this, nameof(HandleRewardedSuccessState),
            $"A rewarded video for \"{placement}\" was watched, but no offer of that placement is enabled to receive it: the reward is lost.");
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
        if (Routes.Find(placement) is { RewardsOnlyOnSuccess: false }) targets.Find(placement)?.Invoke(false);
    }
}
