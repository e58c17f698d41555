namespace Harvester.Game.Upgrades;

/// <summary>Saved levels brought into each line's range, so an edited or broken save never indexes past the blade sets.</summary>
public static class UpgradeLevels
{
    /// <summary>The highest level a line with no top keeps; its price has hundreds of digits and no balance reaches it.</summary>
    public const int UncappedLimit = 1000;

    public static int Capped(int saved, int highest) => Math.Clamp(saved, 1, highest);
}
