
namespace Harvester.Game.State;

/// <summary>
/// The storage's contents. The per-type counts (indexed by the crop type's number) count crops accepted and not
/// yet sold, in slots and in flight: their sum is the fill level. <see cref="Landed"/> counts landed crops and is
/// the next free slot.
/// </summary>
public sealed class CropBin
{
    public static int TypeCount => CropType.Count;

    private readonly int[] counts = new int[TypeCount];

    public int Landed { get; set; }

    /// <summary>Crops stored plus crops flying into storage.</summary>
    public int FillLevel
    {
        get
        {
            int sum = 0;
            foreach (int c in counts) sum += c;
            return sum;
        }
    }

    public bool AllTypesEmpty => Array.TrueForAll(counts, static c => c == 0);

    /// <summary>The count of a crop type; 0 for a type outside 0 to 5.</summary>
    public int CountOf(int cropType) => (uint)cropType < TypeCount ? counts[cropType] : 0;

    /// <summary>Adds to a type's count; a type outside 0 to 5 has none and changes nothing.</summary>
    public void Add(int cropType, int amount)
    {
        if ((uint)cropType < TypeCount) counts[cropType] += amount;
    }

    /// <summary>Zeroes one type's count.</summary>
    public void Clear(int cropType)
    {
        if ((uint)cropType < TypeCount) counts[cropType] = 0;
    }

    /// <summary>Empties the bin: the type counts and the landed count.</summary>
    public void Reset()
    {
        ClearTypeCounts();
        Landed = 0;
    }

    /// <summary>Zeroes the type counts and leaves <see cref="Landed"/> alone.</summary>
    public void ClearTypeCounts() => Array.Clear(counts);
}
