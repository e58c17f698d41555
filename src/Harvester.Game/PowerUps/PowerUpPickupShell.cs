using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.PowerUps;

/// <summary>The closed shell of a drop: the harvester or its blades open it once and reveal what the drop holds.</summary>
public sealed class PowerUpPickupShell : Component, IPhysicsHooks
{
    public bool SpecialPowerUp;
    public bool IsChecked;

    /// <summary>The level's distributor, which counts the special shells opened.</summary>
    public PowerUpScatter? Distribution;

    /// <summary>The shell's look, hidden once it is open; optional.</summary>
    public SceneObject? ClosedLook;

    void IPhysicsHooks.TriggerEntered(Collider other)
    {
        if ((other.Tag != Tags.Player && other.Tag != Tags.Blades) || IsChecked) return;
        IsChecked = true;
        ClosedLook?.SetActive(false);
        var drop = SceneObject.Parent;
        if (drop is null) return;
        if (!SpecialPowerUp)
        {
            Reveal(drop, 0);
            return;
        }
        if (Distribution is null) return;
        int n = Distribution.PowerUpCount;
        if (n is >= 0 and <= 2) Reveal(drop, 2 + 2 * n);
        Distribution.PowerUpCount++;
    }

    private static void Reveal(SceneObject drop, int first)
    {
        for (int i = first; i < first + 2 && i < drop.ChildCount; i++) drop.GetChild(i).SetActive(true);
    }
}
