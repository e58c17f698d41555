using System.Collections.Immutable;
using Harvester.Platform.Mathematics;

namespace Harvester.Game.Common;

/// <summary>The six crop types, one row each. Any other number is tolerated: it flies and lands but counts nowhere.</summary>
public static class CropType
{
    public const int Carrot = 0;
    public const int Eggplant = 1;
    public const int Tomato = 2;
    public const int Broccoli = 3;
    public const int Beetroot = 4;
    public const int Corn = 5;

    // The model's own colours come from its mesh; the burst and the icon take the row's colour.
    public static readonly ImmutableArray<CropKind> All =
    [
        new(Carrot, "carrot", "crop/carrot", Color.FromBytes(255, 140, 30), Carrot),
        new(Eggplant, "eggplant", "crop/eggplant", Color.FromBytes(120, 50, 150), Eggplant),
        new(Tomato, "tomato", "crop/tomato", Color.FromBytes(230, 40, 35), Tomato),
        new(Broccoli, "broccoli", "crop/broccoli", Color.FromBytes(60, 160, 60), Broccoli),
        new(Beetroot, "beetroot", "crop/beetroot", Color.FromBytes(150, 20, 70), Beetroot),
        new(Corn, "corn", "crop/corn", Color.FromBytes(250, 210, 50), Corn),
    ];

    /// <summary>What a number that is no crop type flies as.</summary>
    public static readonly CropKind Unknown = new(-1, "unknown", "crop/unknown", Color.White, -1);

    /// <summary>How many crop types there are: everything kept per type is this long.</summary>
    public static int Count => All.Length;

    public static bool IsKnown(int type) => type >= 0 && type < Count;

    /// <summary>The row of a type, or <see cref="Unknown"/>.</summary>
    public static CropKind Of(int type) => IsKnown(type) ? All[type] : Unknown;

    public static string Name(int type) => Of(type).Name;
}
