using Harvester.Game.Ads;
using Harvester.Game.Saving;

namespace Harvester.Game.Upgrades;

/// <summary>The six upgrade lines of the shop, in the order of its buttons.</summary>
public static class UpgradeLines
{
    // The pop adds its growth to each axis of the animated object's scale. Blade sets are modelled at scale
    // 0.127, where a growth of 1 would swing blades nine times their size (some 30 m) through the field and
    // the nearby zones; these growths make every pop a visible swell of about half the object's size or less.
    public const float BladeLineGrowth = 0.08f;
    public const float VehicleLineGrowth = 0.25f;

    public static readonly UpgradeLineRow Strength = new("Strength Button", "Blade Strength", SavedKeys.StrengthLevel, UpgradeStore.Protected,
        BladeSets.HighestStrength, UpgradePriceRule.Doubling, new FreeOffer("upgradeStrength", "Handle Rewarded Success State - strength up = null (custom error msg)"),
        "Blade", UpgradeChange.BladeStrength, "Stronger blades!", BladeLineGrowth);

    public static readonly UpgradeLineRow Width = new("Width Button", "Cutting Width", SavedKeys.WidthLevel, UpgradeStore.Protected,
        10, UpgradePriceRule.Doubling, new FreeOffer("upgradeWidth", "Handle Rewarded Success State - width up = null (custom error msg)"),
        "Width", UpgradeChange.BladeWidth, "Wider cut!", BladeLineGrowth);

    public static readonly UpgradeLineRow Speed = new("Speed Button", "Speed", SavedKeys.SpeedLevel, UpgradeStore.Protected,
        10, UpgradePriceRule.Doubling, new FreeOffer("upgradeSpeed", "Handle Rewarded Success State - speed up = null (custom error msg)"),
        "Speed", UpgradeChange.HarvesterSpeed, "Faster!", VehicleLineGrowth);

    public static readonly UpgradeLineRow Capacity = new("Capacity Button", "Bin Capacity", SavedKeys.Capacity, UpgradeStore.Protected,
        9, UpgradePriceRule.Doubling, new FreeOffer("upgradeCapacity", "Handle Rewarded Success State - capacity up = null (custom error msg)"),
        "Capacity", UpgradeChange.Capacity, "Bigger bin!", VehicleLineGrowth);

    /// <summary>The highest blade-rotation level a 32-bit balance can pay for: each level doubles a price of at
    /// least 1 coin. Above it the spin factor (1.5 per level) leaves single precision.</summary>
    public const int HighestRotateLevel = 32;

    public static readonly UpgradeLineRow Rotation = new("Rotation Button", "Blade Rotation", SavedKeys.RotateSpeed, UpgradeStore.Plain,
        UpgradeLevels.UncappedLimit, UpgradePriceRule.DoublingUnbounded, null, null, UpgradeChange.BladeRotation, "Faster blades!",
        BladeLineGrowth) { HighestSavedLevel = HighestRotateLevel };

    public static readonly UpgradeLineRow LocalMarket = new("Local Farm Button", "Local Market", SavedKeys.MarketLevel, UpgradeStore.Plain,
        UpgradeLevels.UncappedLimit, UpgradePriceRule.DoublingUnbounded, new FreeOffer("upgradeLocalMarket", "Handle Rewarded Success State - local farm up = null (custom error msg)"),
        "LocalMarketCapacity", UpgradeChange.LocalMarket, "Bigger local market!", BladeLineGrowth);

    public static readonly IReadOnlyList<UpgradeLineRow> All = [Strength, Width, Speed, Capacity, Rotation, LocalMarket];

    /// <summary>The rows of the reward dispatch for the lines' free offers.</summary>
    public static IEnumerable<RewardRoute> RewardRoutes => All.Where(static row => row.FreeOffer is not null).Select(static row => row.FreeOffer!.Route);

    /// <summary>The ranges of the saved levels, for the store check at load.</summary>
    public static IEnumerable<SavedRanges.IntRange> SavedLevelRanges => All.Select(static row => row.SavedRange);

    /// <summary>Crops the storage holds per capacity level.</summary>
    public const int CropsPerCapacityLevel = 100;

    /// <summary>The storage capacity of a saved capacity level, the level brought into the line's range first.</summary>
    public static int CapacityOf(int savedLevel) => UpgradeLevels.Capped(savedLevel, Capacity.HighestLevel) * CropsPerCapacityLevel;

    /// <summary>The growth of each width level, in per cent of the blade sets' modelled scale (<see cref="HarvesterSizes.BladeScale"/>).</summary>
    public const float WidthGrowthPercent = 10f;
}
