namespace Harvester.Game.Harvest;

/// <summary>Crop types; any other value is tolerated (it flies and lands but counts nowhere).</summary>
public static class CropType
{
    public const int Carrot = 0;
    public const int Eggplant = 1;
    public const int Tomato = 2;
    public const int Broccoli = 3;
    public const int Beetroot = 4;
    public const int Corn = 5;
    public const int Count = 6;

    public static bool IsKnown(int type) => type >= 0 && type < Count;

    public static string Name(int type) => type switch
    {
        Carrot => "carrot",
        Eggplant => "eggplant",
        Tomato => "tomato",
        Broccoli => "broccoli",
        Beetroot => "beetroot",
        Corn => "corn",
        _ => "unknown",
    };
}
