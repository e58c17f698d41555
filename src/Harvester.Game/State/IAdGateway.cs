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
}
