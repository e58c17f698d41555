using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.PowerUps;

/// <summary>The operations of an on-screen power-up button and of a drop's offer panel.</summary>
public sealed class PowerUpButton : Component
{
    /// <summary>The row of <see cref="PowerUpType"/> this button or panel offers; another number offers nothing.</summary>
    public int Type;
    public PowerUpPickup[] PowerUpObjects = [];

    /// <summary>An offer panel's power-ups, which its free take grants.</summary>
    public PowerUps? PowerUps;

    /// <summary>An offer panel's group, the parent of the four panels.</summary>
    public SceneObject? OfferPanels;

    private readonly List<PowerUpPickup> found = new();

    /// <summary>The start-up scene's ad gateway, which outlives every level.</summary>
    private IAdGateway ads = null!;

    protected override void Created() => ads = Engine.Game.Ads;

    /// <summary>An on-screen button: the power-up for a rewarded video.</summary>
    public void UIPowerUpButton()
    {
        var placement = PowerUpType.Placement(Type);
        if (placement is null) return;
        ads.ShowRewarded(placement);
    }

    /// <summary>The panel's ad button. The drop is gone whether or not the video pays out; with no video to show at
    /// all, the offer stays as it was (the note says why nothing happened).</summary>
    public void MapPowerUpButton()
    {
        var placement = PowerUpType.Placement(Type);
        if (placement is not null && !ads.ShowRewarded(placement)) return;
        DestroyMapPowerUp();
        SceneObject.SetActive(false);
    }

    /// <summary>The panel's free-take button.</summary>
    public void FreeMapPowerUpButton()
    {
        Engine.Prefs.SetInt(SavedKeys.FirstPowerUp, 1);
        if (PowerUps is not null) PowerUpType.Grant(PowerUps, Type);
        DestroyMapPowerUp();
        var ui = OfferPanels;
        if (ui is not null && Type >= 0 && Type < ui.ChildCount) ui.GetChild(Type).SetActive(false);
    }

    /// <summary>The panel's close button: declining also removes the drop.</summary>
    public void MapExitButton()
    {
        DestroyMapPowerUp();
        SceneObject.SetActive(false);
    }

    /// <summary>Removes the whole drop the harvester stands on.</summary>
    /// <remarks>Drops are copies made during play, so the pickups standing now are asked of the engine.</remarks>
    public void DestroyMapPowerUp()
    {
        found.Clear();
        Engine.Objects.FindAll(found);
        PowerUpObjects = found.ToArray();
        foreach (var pickup in PowerUpObjects)
        {
            if (pickup is { IsDestroyed: false, CurrentPowerUp: true } && pickup.SceneObject.Parent is { } drop) Destroy(drop);
        }
    }
}
