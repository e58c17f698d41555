namespace Harvester.Game.Upgrades;

/// <summary>What the menus need of the upgrade station when the player continues from the shop.</summary>
public interface IUpgradeStation
{
    /// <summary>Starts the 1.5 s in which the station ignores the harvester.</summary>
    void StartShopCooldown();

    /// <summary>Gives control back and re-applies suspended power-ups.</summary>
    void ExitShop();
}
