namespace Harvester.Game.Ads;

/// <summary>
/// The placement names passed to the ad service of the offers that are no family's; compared exactly, case
/// included. A power-up's and an upgrade line's placement is in its row.
/// </summary>
public static class Placements
{
    public const string ActivateLocalMarket = "activateLocalMarket";
    public const string Coin = "coin";
}
