namespace Harvester.Platform.Time;

/// <summary>
/// The last few rates of one clock against another, one per sampled interval. Their median ignores an odd
/// interval or two (a clock set by hand, a suspend), so only a rate that holds over the window counts.
/// Fixed storage: adding and judging allocate nothing.
/// </summary>
internal sealed class RateWindow
{
    private readonly double[] rates;
    private readonly double[] durations;
    private readonly double[] sorted;
    private int count;
    private int next;

    public RateWindow(int size)
    {
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size), size, "A window holds at least one interval.");
        rates = new double[size];
        durations = new double[size];
        sorted = new double[size];
    }

    public bool IsFull => count == rates.Length;

    /// <summary>Seconds of the measured clock that the kept intervals cover.</summary>
    public double Seconds
    {
        get
        {
            double sum = 0;
            for (int i = 0; i < count; i++) sum += durations[i];
            return sum;
        }
    }

    public void Add(double rate, double seconds)
    {
        rates[next] = rate;
        durations[next] = seconds;
        next = (next + 1) % rates.Length;
        if (count < rates.Length) count++;
    }

    public double Median()
    {
        if (count == 0) return double.NaN;
        Array.Copy(rates, sorted, count);
        Array.Sort(sorted, 0, count);
        int middle = count / 2;
        return count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }

    public void Clear()
    {
        count = 0;
        next = 0;
    }
}
