using System.Collections.Frozen;
using Harvester.Game.Economy;
using Harvester.Game.PowerUps;

namespace Harvester.Game.Ads;

/// <summary>
/// The reward dispatch table: every placement with its target, its calls and its missing-target text.
/// A new offer is one more row here and an interface on its component.
/// </summary>
public static class RewardRoutes
{
    public const string NoPlacementError = "Handle Rewarded Success State - last rewarded placement returns null (custom error msg)";

    public static readonly IReadOnlyList<RewardRoute> Rows =
    [
        Offer<ISpeedUpgradeOffer>(Placements.UpgradeSpeed, "Handle Rewarded Success State - speed up = null (custom error msg)"),
        Offer<IStrengthUpgradeOffer>(Placements.UpgradeStrength, "Handle Rewarded Success State - strength up = null (custom error msg)"),
        Offer<IWidthUpgradeOffer>(Placements.UpgradeWidth, "Handle Rewarded Success State - width up = null (custom error msg)"),
        Offer<ICapacityUpgradeOffer>(Placements.UpgradeCapacity, "Handle Rewarded Success State - capacity up = null (custom error msg)"),
        Offer<ILocalMarketUpgradeOffer>(Placements.UpgradeLocalMarket, "Handle Rewarded Success State - local farm up = null (custom error msg)"),
        Offer<ILocalMarketActivationOffer>(Placements.ActivateLocalMarket, "Handle Rewarded Success State - ActivateLocalFarmButton = null (custom error msg)"),
        new RewardRoute<SellMoreOffer>(Placements.Coin, static (t, s) => t.OnComplete(s), static t => t.OnComplete(false),
            "Handle Rewarded Success State - sell 20 more = null coin (custom error msg)"),
        PowerUp(PowerUpType.Strength, "Handle Rewarded Success State - power ups2 = null in strength (custom error msg)"),
        PowerUp(PowerUpType.Width, "Handle Rewarded Success State - power ups = null in width (custom error msg)"),
        PowerUp(PowerUpType.Magnet, "Handle Rewarded Success State - powerUp3 = null in magnet (custom error msg)"),
        PowerUp(PowerUpType.Capacity, "Handle Rewarded Success State - powerUp4 = null in capacity (custom error msg)"),
    ];

    private static readonly FrozenDictionary<string, RewardRoute> ByPlacement = Index(Rows);

    /// <summary>The row of a placement, by exact comparison; null for a name no offer uses.</summary>
    public static RewardRoute? Find(string placement) => ByPlacement.GetValueOrDefault(placement);

    private static RewardRoute<T> Offer<T>(string placement, string missingTargetError) where T : class, IAdWatchedTarget =>
        new(placement, static (t, s) => t.AdWatched(s), static t => t.AdWatched(false), missingTargetError);

    // A power-up is granted only by a reward, and a failed video owes its offer nothing.
    private static RewardRoute<IPowerUpGrants> PowerUp(int type, string missingTargetError)
    {
        var kind = PowerUpType.All[type];
        return new(kind.Placement, (g, _) => g.Take(kind), failure: null, missingTargetError, rewardsOnlyOnSuccess: true);
    }

    private static FrozenDictionary<string, RewardRoute> Index(IReadOnlyList<RewardRoute> rows)
    {
        var index = new Dictionary<string, RewardRoute>(StringComparer.Ordinal);
        foreach (var row in rows) index.Add(row.Placement, row);
        return index.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
