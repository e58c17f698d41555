namespace Harvester.Game.Ads;

/// <summary>
/// An offer whose outcome arrives after a rewarded video: true grants it, false grants nothing and
/// clears <c>Engine.Level.IsUpgrading</c>. Each offer implements the one interface of its placement
/// below, so the dispatch finds the right component by type.
/// </summary>
public interface IAdWatchedTarget
{
    void AdWatched(bool success);
}

/// <summary>The speed upgrade line ("upgradeSpeed").</summary>
public interface ISpeedUpgradeOffer : IAdWatchedTarget;

/// <summary>The blade strength upgrade line ("upgradeStrength").</summary>
public interface IStrengthUpgradeOffer : IAdWatchedTarget;

/// <summary>The cutting width upgrade line ("upgradeWidth").</summary>
public interface IWidthUpgradeOffer : IAdWatchedTarget;

/// <summary>The capacity upgrade line ("upgradeCapacity").</summary>
public interface ICapacityUpgradeOffer : IAdWatchedTarget;

/// <summary>The local market upgrade line ("upgradeLocalMarket").</summary>
public interface ILocalMarketUpgradeOffer : IAdWatchedTarget;

/// <summary>The local market's activation button ("activateLocalMarket").</summary>
public interface ILocalMarketActivationOffer : IAdWatchedTarget;
