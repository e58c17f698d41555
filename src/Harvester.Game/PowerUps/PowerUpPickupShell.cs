using Harvester.Game.Content;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.PowerUps;

/// <summary>The closed shell of a drop: the harvester or its blades open it once and reveal what the drop holds.</summary>
public sealed class PowerUpPickupShell : Component
{
    public bool specialPowerUp;
    public bool isChecked;

    /// <summary>The level's distributor, which counts the special shells opened.</summary>
    public DistributePowerUp? distribution;

    /// <summary>The shell's look, hidden once it is open; optional.</summary>
    public SceneObject? closedLook;

    protected override void TriggerEntered(Collider other)
    {
        if ((other.Tag != Tags.Player && other.Tag != Tags.Blades) || isChecked) return;
        isChecked = true;
        closedLook?.SetActive(false);
        var drop = SceneObject.Parent;
        if (drop is null) return;
        if (!specialPowerUp)
        {
            Reveal(drop, 0);
            return;
        }
        if (distribution is null) return;
        int n = distribution.powerUpCount;
        if (n is >= 0 and <= 2) Reveal(drop, 2 + 2 * n);
        distribution.powerUpCount++;
    }

    private static void Reveal(SceneObject drop, int first)
    {
        for (int i = first; i < first + 2 && i < drop.ChildCount; i++) drop.GetChild(i).SetActive(true);
    }
}
