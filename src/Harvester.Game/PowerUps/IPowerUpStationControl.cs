namespace Harvester.Game.PowerUps;

/// <summary>What the upgrade station does to the power-ups: suspend them on entry and re-apply them on leaving.</summary>
public interface IPowerUpStationControl
{
    /// <summary>While set, no power-up timer counts down.</summary>
    bool isHalted { get; set; }

    bool isWidthUpgradeOn { get; set; }

    bool isStrengthUpgradeOn { get; set; }

    void DeleteWidth();

    void DeleteStrength();

    /// <summary>Re-applies the strength, width and magnet power-ups still running and clears <see cref="isHalted"/>.</summary>
    void CheckForActivePowerUps();
}
