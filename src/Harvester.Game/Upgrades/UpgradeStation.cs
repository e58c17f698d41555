using Harvester.Game.State;
using Harvester.Game.Vehicle;
using Harvester.Platform.Physics;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Upgrades;

/// <summary>
/// The upgrade station: driving in stops the harvester, suspends the strength and width power-ups and opens
/// the upgrade shop; after the player continues it ignores the harvester for 1.5 s so the shop does not reopen at once.
/// </summary>
public sealed class UpgradeStation : Component, IUpgradeStation, IPhysicsHooks
{
    public const float CooldownSeconds = 1.5f;

    public ILevelScreens? MenuManager;
    public VehicleController? PlayerController;

    /// <summary>The harvester the saved blade set and width are put on.</summary>
    public SceneObject? Player;

    /// <summary>The power-ups suspended while the shop is open.</summary>
    public IPowerUpStationControl? PowerUps;

    public bool ShopCooldown;

    // The shop's buttons come alive only when the shop first opens, so the saved blade set and width are
    // put on the harvester here, when the level starts.
    protected override void Created()
    {
        HarvesterLoadout.Apply(Engine, Player);
        cooldown = NewCooldown();
    }

    void IPhysicsHooks.TriggerEntered(Collider other)
    {
        if (other.Tag != Tags.Player) return;
        if (MenuManager is null || MenuManager.CurrentState == MenuScreen.Shop || ShopCooldown) return;

        PowerUps?.SuspendPowerUps();
        Engine.Level.IsControllable = false;
        if (PlayerController is not null) PlayerController.IsPackingOn = false;
        MenuManager.SelectMenu(MenuScreen.Shop);
    }

    private static readonly WaitSeconds CooldownTime = new(CooldownSeconds);
    private DelayedCall? cooldown;

    public void StartShopCooldown()
    {
        // Made once and begun again; one of its own if the last still runs.
        cooldown ??= NewCooldown();
        Engine.Routines.Run(this, cooldown.Busy ? NewCooldown() : cooldown.Begin());
    }

    private DelayedCall NewCooldown() => new(CooldownTime, () => ShopCooldown = false, () => ShopCooldown = true);

    public void ExitShop()
    {
        Engine.Level.IsControllable = true;
        if (Engine.Level.IsUpgradePurchased) Engine.Level.IsUpgradePurchased = false;
        PowerUps?.CheckForActivePowerUps();
    }
}
