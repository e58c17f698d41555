namespace Harvester.Game.Upgrades;

/// <summary>What the upgrade station does to the power-ups: suspend them on entry and re-apply them on leaving.</summary>
public interface IPowerUpStationControl
{
    /// <summary>While set, no power-up timer counts down.</summary>
    bool IsHalted { get; set; }

    bool IsWidthUpgradeOn { get; set; }

    bool IsStrengthUpgradeOn { get; set; }

    void DeleteWidth();

    void DeleteStrength();

    /// <summary>Re-applies the strength, width and magnet power-ups still running and clears <see cref="IsHalted"/>.</summary>
    void CheckForActivePowerUps();
}
