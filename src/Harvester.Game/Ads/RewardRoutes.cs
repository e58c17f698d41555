using System.Collections.Frozen;

namespace Harvester.Game.Ads;

/// <summary>
/// The reward dispatch table: every placement with what its offer hears and its missing-target text. The tables of
/// the families that offer videos (the power-ups, the upgrade lines) give their rows from above; the offers outside
/// them have theirs here. An offer is its placement's row and a <see cref="RewardOffer"/> of that placement beside
/// its component.
/// </summary>
public sealed class RewardRoutes
{
    public const string NoPlacementError = "Handle Rewarded Success State - last rewarded placement returns null (custom error msg)";

    /// <summary>The rows of the offers that are no family's: the local market's opening and the sell-more offer.</summary>
    public static readonly IReadOnlyList<RewardRoute> OwnRows =
    [
        new(Placements.ActivateLocalMarket, "Handle Rewarded Success State - ActivateLocalFarmButton = null (custom error msg)"),
        new(Placements.Coin, "Handle Rewarded Success State - sell 20 more = null coin (custom error msg)"),
    ];

    private readonly FrozenDictionary<string, RewardRoute> byPlacement;

    /// <summary>The own rows and <paramref name="tableRows"/>, the rows the families' tables give.</summary>
    /// <exception cref="ArgumentException">Two rows have the same placement.</exception>
    public RewardRoutes(IEnumerable<RewardRoute> tableRows)
    {
        Rows = [.. OwnRows, .. tableRows];
        byPlacement = Index(Rows);
    }

    public IReadOnlyList<RewardRoute> Rows { get; }

    /// <summary>The row of a placement, by exact comparison; null for a name no offer uses.</summary>
    public RewardRoute? Find(string placement) => byPlacement.GetValueOrDefault(placement);

    private static FrozenDictionary<string, RewardRoute> Index(IReadOnlyList<RewardRoute> rows)
    {
        var index = new Dictionary<string, RewardRoute>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            if (!index.TryAdd(row.Placement, row)) throw new ArgumentException($"Two reward routes have the placement \"{row.Placement}\".", nameof(rows));
        }
        return index.ToFrozenDictionary(StringComparer.Ordinal);
    }
}
