using Harvester.Game.Saving;

namespace Harvester.Game.Upgrades;

/// <summary>Which preference store keeps a line's level.</summary>
public enum UpgradeStore
{
    Protected,
    Plain,
}

/// <summary>How a line's price grows with its level.</summary>
public enum UpgradePriceRule
{
    /// <summary>Base × 2^(level − 1) in 32 bits; only for lines whose top keeps it far inside them.</summary>
    Doubling,

    /// <summary>Base × 2^(level − 1) without a width limit, for the lines with no top.</summary>
    DoublingUnbounded,
}

/// <summary>
/// One upgrade line: its saved key and store, its highest level (<see cref="UpgradeLevels.UncappedLimit"/> for a line
/// with no top), its price rule, the rewarded placement of its free offer and the item name it reports (none for a
/// line without them), what a level changes and what the player is told it changed, and how far its pop swells.
/// </summary>
public sealed record UpgradeLineRow(
    string ButtonName,
    string Title,
    string SavedKey,
    UpgradeStore Store,
    int HighestLevel,
    UpgradePriceRule PriceRule,
    string? Placement,
    string? ItemName,
    UpgradeChange Change,
    string ChangeNote,
    float PopGrowth)
{
    /// <summary>A capped line shows "MAX" at its top, and its paid purchases mark the visit as one that bought.</summary>
    public bool Capped => PriceRule == UpgradePriceRule.Doubling;

    /// <summary>The highest level a saved value may hold; a higher one is clamped when the game loads (the line's top unless set).</summary>
    public int HighestSavedLevel
    {
        get => highestSavedLevel ?? HighestLevel;
        init => highestSavedLevel = value;
    }

    private readonly int? highestSavedLevel;

    /// <summary>The range the store check keeps this line's saved level in.</summary>
    public SavedRanges.IntRange SavedRange => new(SavedKey, Store == UpgradeStore.Protected, 1, HighestSavedLevel);

    /// <summary>A line with a free offer shows "FREE" and a badge while the balance cannot pay.</summary>
    public bool HasFreeOffer => Placement is not null;

    /// <summary>Every line but the local market pops, plays its sound and holds the busy flag meanwhile.</summary>
    public bool Animates => Change != UpgradeChange.LocalMarket;
}
