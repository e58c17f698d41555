using Harvester.Game.Ads;

namespace Harvester.Game.PowerUps;

/// <summary>The four power-up types and what belongs to each: its rewarded placement and its name in offer texts.</summary>
public static class PowerUpType
{
    public const int Strength = 0;
    public const int Width = 1;
    public const int Magnet = 2;
    public const int Capacity = 3;
    public const int Count = 4;

    public static bool IsValid(int type) => type is >= Strength and <= Capacity;

    /// <summary>The rewarded placement of a type; null for a number that is no type.</summary>
    public static string? Placement(int type) => type switch
    {
        Strength => Placements.Strength,
        Width => Placements.Width,
        Magnet => Placements.Magnet,
        Capacity => Placements.Capacity,
        _ => null,
    };

    /// <summary>The name in the offer report; the empty string for a number that is no type.</summary>
    public static string OfferName(int type) => type switch
    {
        Strength => "Blade",
        Width => "Width",
        Magnet => "Magnet",
        Capacity => "Capacity",
        _ => "",
    };

    /// <summary>Hands a grant of <paramref name="type"/> to the power-ups; nothing for a number that is no type.</summary>
    public static void Grant(IPowerUpGrants grants, int type)
    {
        switch (type)
        {
            case Strength: grants.StrengthPowerUpTaken(); break;
            case Width: grants.WidthPowerUpTaken(); break;
            case Magnet: grants.MagnetPowerUpTaken(); break;
            case Capacity: grants.CapacityPowerUpTaken(); break;
        }
    }
}
