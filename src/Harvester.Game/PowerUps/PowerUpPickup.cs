using Harvester.Game.Saving;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.PowerUps;

/// <summary>A revealed power-up on the field: standing on it opens the offer panel of its type.</summary>
public sealed class PowerUpPickup : Component, IPhysicsHooks
{
    /// <summary>The panel's child that takes the power-up for free.</summary>
    public const int FreeTakeChild = 3;

    /// <summary>The row of <see cref="PowerUpType"/> this pickup offers.</summary>
    public int Type;
    /// <summary>The offer panels' parent, one panel per power-up.</summary>
    public SceneObject? UI;
    public bool CurrentPowerUp;

    void IPhysicsHooks.TriggerEntered(Collider other)
    {
        if (other.Tag != Tags.Player) return;
        int firstPowerUp = Engine.Prefs.GetInt(SavedKeys.FirstPowerUp, 0);
        CurrentPowerUp = true;
        var panel = Panel();
        panel?.SetActive(true);

        bool free = firstPowerUp == 0
            || (Engine.ActiveSceneIndex == BuildIndex.FirstLevel && Engine.ProtectedPrefs.GetInt(SavedKeys.CumulativeLevel, 0) <= 0);
        if (panel is { ChildCount: > FreeTakeChild }) panel.GetChild(FreeTakeChild).SetActive(free);
    }

    void IPhysicsHooks.TriggerLeft(Collider other)
    {
        if (other.Tag != Tags.Player) return;
        CurrentPowerUp = false;
        Panel()?.SetActive(false);
    }

    private SceneObject? Panel() =>
        UI is not null && Type >= 0 && Type < UI.ChildCount ? UI.GetChild(Type) : null;
}
