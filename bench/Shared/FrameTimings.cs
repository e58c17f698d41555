/*
 * Adds durations until the array is full, silently dropping later ones, and sorts a copy for each
 * percentile.
 */
namespace Harvester.Bench.Shared;

/// <summary>Frame durations kept in a preallocated array, read back as percentiles.</summary>
internal sealed class FrameTimings(int capacity)
{
    private readonly double[] values = new double[capacity];
    private int count;

    public void Add(double milliseconds)
    {
        if (count < values.Length) values[count++] = milliseconds;
    }

    public double Percentile(double q)
    {
        if (count == 0) return 0;
        var sorted = values.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        // With 900 values, q 0.5 reads index 450; the cap keeps q 1 in range.
        return sorted[Math.Min(count - 1, (int)(q * count))];
    }
}
