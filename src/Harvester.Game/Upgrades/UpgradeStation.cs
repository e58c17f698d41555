using System.Collections;
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.PowerUps;
using Harvester.Game.Vehicle;
using Harvester.Platform.Physics;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Upgrades;

/// <summary>
/// The upgrade station: driving in stops the harvester, suspends the strength and width power-ups and opens
/// the upgrade shop; after the player continues it ignores the harvester for 1.5 s so the shop does not reopen at once.
/// </summary>
public sealed class UpgradeStation : Component, IUpgradeStation
{
    public const float CooldownSeconds = 1.5f;

    public MenuManager? MenuManager;
    public VehicleController? PlayerController;
    public bool ShopCooldown;

    // The shop's buttons come alive only when the shop first opens, so the saved blade set and width are
    // put on the harvester here, when the level starts.
    protected override void Created() => HarvesterLoadout.Apply(Engine, FindWithTag(Tags.Player));

    // Looked up once the level runs, since the level makes the vehicle and the menus after the station;
    // the menus are looked up again on entry should they be missing.
    protected override void FirstFrame()
    {
        MenuManager = FindFirst<MenuManager>();
        PlayerController = FindFirst<VehicleController>();
    }

    protected override void TriggerEntered(Collider other)
    {
        if (other.Tag != Tags.Player) return;
        MenuManager ??= FindFirst<MenuManager>();
        if (MenuManager is null || MenuManager.CurrentState == MenuManager.ShopScreen || ShopCooldown) return;

        // Whichever power-up control is running takes the suspension.
        var powerUps = FindFirst<IPowerUpStationControl>();
        if (powerUps is not null)
        {
            powerUps.IsHalted = true;
            powerUps.DeleteWidth();
            powerUps.DeleteStrength();
            powerUps.IsWidthUpgradeOn = false;
            powerUps.IsStrengthUpgradeOn = false;
        }
        Engine.Level.IsControllable = false;
        PlayerController ??= FindFirst<VehicleController>();
        if (PlayerController is not null) PlayerController.IsPackingOn = false;
        MenuManager.SelectMenu(MenuManager.ShopScreen);
    }

    public void StartShopCooldown() => StartRoutine(DoShopCooldown());

    /// <summary>Offered for binding to a UI event.</summary>
    public void ShopCooldownStarter() => StartShopCooldown();

    public IEnumerator DoShopCooldown()
    {
        ShopCooldown = true;
        yield return new WaitSeconds(CooldownSeconds);
        ShopCooldown = false;
    }

    public void ExitShop()
    {
        Engine.Level.IsControllable = true;
        if (Engine.Level.IsUpgradePurchased) Engine.Level.IsUpgradePurchased = false;
        FindFirst<IPowerUpStationControl>()?.CheckForActivePowerUps();
    }
}
