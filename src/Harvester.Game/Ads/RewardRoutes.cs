using System.Collections.Frozen;

namespace Harvester.Game.Ads;

/// <summary>
/// The reward dispatch table: every placement with what its offer hears and its missing-target text. A new offer
/// is one more row here and a <see cref="RewardOffer"/> of that placement beside its component.
/// </summary>
public static class RewardRoutes
{
    public const string NoPlacementError = "Handle Rewarded Success State - last rewarded placement returns null (custom error msg)";

    public static readonly IReadOnlyList<RewardRoute> Rows =
    [
        new(Placements.UpgradeSpeed, "Handle Rewarded Success State - speed up = null (custom error msg)"),
        new(Placements.UpgradeStrength, "Handle Rewarded Success State - strength up = null (custom error msg)"),
        new(Placements.UpgradeWidth, "Handle Rewarded Success State - width up = null (custom error msg)"),
        new(Placements.UpgradeCapacity, "Handle Rewarded Success State - capacity up = null (custom error msg)"),
        new(Placements.UpgradeLocalMarket, "Handle Rewarded Success State - local farm up = null (custom error msg)"),
        new(Placements.ActivateLocalMarket, "Handle Rewarded Success State - ActivateLocalFarmButton = null (custom error msg)"),
        new(Placements.Coin, "Handle Rewarded Success State - sell 20 more = null coin (custom error msg)"),
        // A power-up is granted only by a reward, and a failed video owes its offer nothing.
        new(Placements.Strength, "Handle Rewarded Success State - power ups2 = null in strength (custom error msg)", rewardsOnlyOnSuccess: true),
        new(Placements.Width, "Handle Rewarded Success State - power ups = null in width (custom error msg)", rewardsOnlyOnSuccess: true),
        new(Placements.Magnet, "Handle Rewarded Success State - powerUp3 = null in magnet (custom error msg)", rewardsOnlyOnSuccess: true),
        new(Placements.Capacity, "Handle Rewarded Success State - powerUp4 = null in capacity (custom error msg)", rewardsOnlyOnSuccess: true),
    ];

    private static readonly FrozenDictionary<string, RewardRoute> ByPlacement = Index(Rows);

    /// <summary>The row of a placement, by exact comparison; null for a name no offer uses.</summary>
    public static RewardRoute? Find(string placement) => ByPlacement.GetValueOrDefault(placement);

    private static FrozenDictionary<string, RewardRoute> Index(IReadOnlyList<RewardRoute> rows)
    {
        var index = new Dictionary<string, RewardRoute>(StringComparer.Ordinal);
        foreach (var row in rows) index.Add(row.Placement, row);
        return index.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
