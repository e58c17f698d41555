namespace Harvester.Game.State;

/// <summary>
/// The way to the rewarded videos: the ad gateway the start-up scene makes, which outlives every level, so an
/// offer in a level takes it from the game state rather than from its scene.
/// </summary>
public interface IAdGateway
{
    /// <summary>
    /// Asks for a rewarded video for <paramref name="placement"/>. With none available the offer's failure
    /// handler runs before this returns; otherwise the outcome comes later, to the offer of that placement.
    /// </summary>
    /// <returns>False when no video was available: the player is told so where they pressed, and the offer stays.</returns>
    bool ShowRewarded(string placement);

    /// <summary>A video asked for could not be shown (none available, or the show failed): the level answers the press.</summary>
    event Action? NoVideoShown;

    /// <summary>A video closed before it paid its reward: the level tells the player why nothing came.</summary>
    event Action? ClosedUnpaid;

    /// <summary>
    /// Makes <paramref name="outcome"/> the one a video for <paramref name="placement"/> pays, until it is removed:
    /// an offer is added while it is enabled. Of two added for one placement, the one added last is paid.
    /// </summary>
    void AddRewardTarget(string placement, Action<bool> outcome);

    /// <summary>Takes back an outcome handler added for <paramref name="placement"/>; one not there is ignored.</summary>
    void RemoveRewardTarget(string placement, Action<bool> outcome);
}
