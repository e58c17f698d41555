using Harvester.Game.Ads;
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
/// with no top), its price rule, its free offer (the rewarded placement and the report sent when a reward finds no
/// offer) and the item name it reports (none for a line without them), what a level changes and what the player is told it changed, and how far its pop swells.
/// </summary>
public sealed record UpgradeLineRow(
    string ButtonName,
    string Title,
    string SavedKey,
    UpgradeStore Store,
    int HighestLevel,
    UpgradePriceRule PriceRule,
    FreeOffer? FreeOffer,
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
    public bool HasFreeOffer => FreeOffer is not null;

    /// <summary>The rewarded placement of the free offer; null for a line without one.</summary>
    public string? Placement => FreeOffer?.Placement;

    /// <summary>Every line but the local market pops, plays its sound and holds the busy flag meanwhile.</summary>
    public bool Animates => Change != UpgradeChange.LocalMarket;
}

/// <summary>A line's free offer: the rewarded placement that grants a level, and the report sent when a reward for it finds no offer.</summary>
public sealed record FreeOffer(string Placement, string MissingOfferError)
{
    /// <summary>Its placement's row of the reward dispatch.</summary>
    public RewardRoute Route => new(Placement, MissingOfferError);
}
