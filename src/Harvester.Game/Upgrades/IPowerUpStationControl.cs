namespace Harvester.Game.Upgrades;

/// <summary>What the upgrade station does to the power-ups: suspend them on entry and re-apply them on leaving.</summary>
public interface IPowerUpStationControl
{
    /// <summary>Halts every timer and takes the width and strength power-ups off the blades (their time left is kept).</summary>
    void SuspendPowerUps();

    /// <summary>Re-applies the strength, width and magnet power-ups still running and lets the timers count again.</summary>
    void CheckForActivePowerUps();
}
