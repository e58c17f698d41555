namespace Harvester.Game.Ads;

/// <summary>
/// One row of the reward dispatch: a placement, whether its offer hears only a successful reward, and the report
/// sent when a reward finds no offer of the placement enabled. The offer itself is whichever
/// <see cref="RewardOffer"/> stands under the placement in <see cref="RewardTargets"/> when the video ends.
/// </summary>
public sealed class RewardRoute(string placement, string missingTargetError, bool rewardsOnlyOnSuccess = false)
{
    public string Placement { get; } = placement;

    /// <summary>
    /// When set, the offer hears only a success: an outcome reported as unsuccessful does nothing at all, not even
    /// the missing-target report, and a failed video is not passed on.
    /// </summary>
    public bool RewardsOnlyOnSuccess { get; } = rewardsOnlyOnSuccess;

    public string MissingTargetError { get; } = missingTargetError;
}
