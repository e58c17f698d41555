using System.Collections.Immutable;
using Harvester.Game.Ads;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Rendering;

namespace Harvester.Game.PowerUps;

/// <summary>The four power-up types, one row each; everything that differs between them is in its row.</summary>
public static class PowerUpType
{
    public const int Strength = 0;
    public const int Width = 1;
    public const int Magnet = 2;
    public const int Capacity = 3;

    /// <summary>Every power-up lasts this long from a grant or a refill.</summary>
    public const float Duration = 30f;

    // The station leaves the capacity in force, so only the other three resume after it.
    public static readonly ImmutableArray<PowerUpKind> All =
    [
        new(Strength, "strength", "Handle Rewarded Success State - power ups2 = null in strength (custom error msg)",
            "BladeCountUpAd", Duration, static p => p.StrengthPowerUp(), static p => p.ExpireStrength(), true,
            "Blade", "Strong blades", Color.FromBytes(230, 90, 60), PrimitiveMesh.Cone),
        new(Width, "width", "Handle Rewarded Success State - power ups = null in width (custom error msg)",
            "BladeWidthUpAd", Duration, static p => p.WidthPowerUp(), static p => p.DeleteWidth(), true,
            "Width", "Wide blades", Color.FromBytes(60, 150, 230), PrimitiveMesh.Cube),
        new(Magnet, "magnet", "Handle Rewarded Success State - powerUp3 = null in magnet (custom error msg)",
            "MagnetAd", Duration, static p => p.MagnetPowerUp(), static p => p.DeleteMagnet(), true,
            "Magnet", "Magnet", Color.FromBytes(170, 90, 220), PrimitiveMesh.Cylinder),
        new(Capacity, "capacity", "Handle Rewarded Success State - powerUp4 = null in capacity (custom error msg)",
            "CapacityUpAd", Duration, static p => p.CapacityPowerUp(), static p => p.DeleteCapacity(), false,
            "Bin", "Big bin", Color.FromBytes(70, 180, 90), PrimitiveMesh.Sphere),
    ];

    /// <summary>The rows of the reward dispatch for the power-ups' placements.</summary>
    public static IEnumerable<RewardRoute> RewardRoutes => All.Select(static kind => kind.Route);

    /// <summary>How many power-ups there are: every array kept per power-up is this long.</summary>
    public static int Count => All.Length;

    public static bool IsValid(int type) => type >= 0 && type < Count;

    /// <summary>The row of a type; null for a number that is no type.</summary>
    public static PowerUpKind? Of(int type) => IsValid(type) ? All[type] : null;

    /// <summary>The rewarded placement of a type; null for a number that is no type.</summary>
    public static string? Placement(int type) => Of(type)?.Placement;

    /// <summary>Hands a grant of <paramref name="type"/> to the power-ups; nothing for a number that is no type.</summary>
    public static void Grant(PowerUps powerUps, int type)
    {
        if (Of(type) is { } kind) powerUps.Take(kind);
    }
}
