using Harvester.Game.Ads;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Upgrades;

/// <summary>
/// The reward dispatch finds the target of a placement by its interface; each line with a free offer carries
/// the one of its placement beside it, handing the video's outcome to the line.
/// </summary>
public abstract class UpgradeLineOffer : Component, IAdWatchedTarget
{
    public UpgradeLine? Line;

    public void AdWatched(bool success) => Line?.AdWatched(success);

    /// <summary>Adds the offer of the line's placement to the line's object; none for a line without a free offer.</summary>
    public static UpgradeLineOffer? AddTo(UpgradeLine line)
    {
        var offer = line.Row.HasFreeOffer ? line.Row.AddOffer?.Invoke(line.SceneObject) : null;
        if (offer is not null) offer.Line = line;
        return offer;
    }
}

public sealed class StrengthLineOffer : UpgradeLineOffer, IStrengthUpgradeOffer;

public sealed class WidthLineOffer : UpgradeLineOffer, IWidthUpgradeOffer;

public sealed class SpeedLineOffer : UpgradeLineOffer, ISpeedUpgradeOffer;

public sealed class CapacityLineOffer : UpgradeLineOffer, ICapacityUpgradeOffer;

public sealed class LocalMarketLineOffer : UpgradeLineOffer, ILocalMarketUpgradeOffer;
