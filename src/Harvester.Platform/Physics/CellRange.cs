namespace Harvester.Platform.Physics;

/// <summary>The grid cells (inclusive) that a bounding box covers on the x/z plane.</summary>
internal readonly record struct CellRange(int MinX, int MinZ, int MaxX, int MaxZ)
{
    // Cell coordinates are clamped so that far-away or broken (NaN) positions cannot overflow the hash.
    private const float Limit = 1_000_000f;

    public long CellCount => (long)(MaxX - MinX + 1) * (MaxZ - MinZ + 1);

    public int Width => MaxX - MinX + 1;

    public int Depth => MaxZ - MinZ + 1;

    public static CellRange Of(in Aabb bounds, float inverseCellSize) => new(
        ToCell(bounds.Min.X, inverseCellSize), ToCell(bounds.Min.Z, inverseCellSize),
        ToCell(bounds.Max.X, inverseCellSize), ToCell(bounds.Max.Z, inverseCellSize));

    private static int ToCell(float v, float inverseCellSize)
    {
        float c = v * inverseCellSize;
        if (!(c > -Limit)) c = float.IsNaN(c) ? 0f : -Limit;
        else if (c > Limit) c = Limit;
        return (int)MathF.Floor(c);
    }
}
