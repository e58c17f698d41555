using Harvester.Game.Ads;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Rendering;

namespace Harvester.Game.PowerUps;

/// <summary>
/// One power-up: what it is called where, how long it lasts, what it does to the harvester and how that is
/// undone, and how it looks on the field and on the screen.
/// </summary>
/// <param name="Number">The type number the scene, the pickups and the buttons use.</param>
/// <param name="Placement">The rewarded placement that grants it, and its name among the running power-ups.</param>
/// <param name="MissingOfferError">The report sent when a reward for its placement finds no power-ups to grant it.</param>
/// <param name="ButtonName">The on-screen button that offers it and counts it down.</param>
/// <param name="Duration">Seconds it lasts from a grant or a refill.</param>
/// <param name="Apply">Puts its effect in force.</param>
/// <param name="Expire">Undoes its effect when its time is up.</param>
/// <param name="ResumesAfterStation">The upgrade station suspends it, so leaving the station applies it again.</param>
/// <param name="ShortName">Its label on the button and in object names.</param>
/// <param name="Title">Its name on the offer panel.</param>
/// <param name="Color">The button's and the pickup's colour.</param>
/// <param name="TokenMesh">The mark on its pickup, so the four can be told apart at a glance.</param>
public sealed record PowerUpKind(
    int Number,
    string Placement,
    string MissingOfferError,
    string ButtonName,
    float Duration,
    Action<PowerUps> Apply,
    Action<PowerUps> Expire,
    bool ResumesAfterStation,
    string ShortName,
    string Title,
    Color Color,
    PrimitiveMesh TokenMesh)
{
    /// <summary>Its placement's row of the reward dispatch: a power-up is granted only by a reward, and a failed video owes its offer nothing.</summary>
    public RewardRoute Route => new(Placement, MissingOfferError, rewardsOnlyOnSuccess: true);
}
