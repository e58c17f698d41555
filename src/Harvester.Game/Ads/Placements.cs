/*
 * Names that AdsManager records when a video is requested and later looks up to route its reward
 * or failure; a name without a route is still reported as watched but grants nothing.
 */
namespace Harvester.Game.Ads;

/// <summary>The placement names passed to the ad service; compared exactly, case included.</summary>
public static class Placements
{
    public const string UpgradeSpeed = "upgradeSpeed";
    public const string UpgradeStrength = "upgradeStrength";
    public const string UpgradeWidth = "upgradeWidth";
    public const string UpgradeCapacity = "upgradeCapacity";
    public const string UpgradeLocalMarket = "upgradeLocalMarket";
    public const string ActivateLocalMarket = "activateLocalMarket";
    /// <summary>
    /// Separate from "upgradeStrength", as "width" and "capacity" are from their upgrade names;
    /// swapping them looks up the wrong route.
    /// </summary>
    public const string Strength = "strength";
    public const string Width = "width";
    public const string Magnet = "magnet";
    public const string Capacity = "capacity";
    public const string Coin = "coin";
}
