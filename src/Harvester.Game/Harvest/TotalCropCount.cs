using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>
/// Counters of the storage's contents. The six type counters count crops accepted and not yet sold (in
/// slots and in flight): their sum is the fill level. <see cref="TotalCrop"/> counts landed crops and is
/// the next free slot. Every level holds one of these, which empties the storage at its creation.
/// </summary>
public sealed class TotalCropCount : Component
{
    public static int totalCarrotCount;
    public static int totalEggplantCount;
    public static int totalTomatoCount;
    public static int totalBroccoliCount;
    public static int totalBeetrootCount;
    public static int totalCornCount;
    public static int TotalCrop;

    protected override void Created() => ResetCounters();

    public static void ResetCounters()
    {
        ClearTypeCounters();
        TotalCrop = 0;
    }

    /// <summary>Zeroes the six type counters and leaves <see cref="TotalCrop"/> alone.</summary>
    public static void ClearTypeCounters() =>
        totalCarrotCount = totalEggplantCount = totalTomatoCount = totalBroccoliCount = totalBeetrootCount = totalCornCount = 0;

    /// <summary>Crops stored plus crops flying into storage.</summary>
    public static int FillLevel =>
        totalCarrotCount + totalEggplantCount + totalTomatoCount + totalBroccoliCount + totalBeetrootCount + totalCornCount;

    /// <summary>The counter of a crop type; 0 for a type outside 0 to 5.</summary>
    public static int CountOf(int cropType) => cropType switch
    {
        CropType.Carrot => totalCarrotCount,
        CropType.Eggplant => totalEggplantCount,
        CropType.Tomato => totalTomatoCount,
        CropType.Broccoli => totalBroccoliCount,
        CropType.Beetroot => totalBeetrootCount,
        CropType.Corn => totalCornCount,
        _ => 0,
    };

    /// <summary>Adds to a type's counter; a type outside 0 to 5 has none and changes nothing.</summary>
    public static void Add(int cropType, int amount)
    {
        switch (cropType)
        {
            case CropType.Carrot: totalCarrotCount += amount; break;
            case CropType.Eggplant: totalEggplantCount += amount; break;
            case CropType.Tomato: totalTomatoCount += amount; break;
            case CropType.Broccoli: totalBroccoliCount += amount; break;
            case CropType.Beetroot: totalBeetrootCount += amount; break;
            case CropType.Corn: totalCornCount += amount; break;
        }
    }

    public static bool AllTypesEmpty =>
        totalCarrotCount == 0 && totalEggplantCount == 0 && totalTomatoCount == 0 &&
        totalBroccoliCount == 0 && totalBeetrootCount == 0 && totalCornCount == 0;
}
