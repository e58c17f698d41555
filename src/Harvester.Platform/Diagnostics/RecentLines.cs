namespace Harvester.Platform.Diagnostics;

/// <summary>
/// The last lines of a log, kept in memory for a crash report: they are there even when the log file could
/// not be written. Not thread-safe on its own; the log that feeds it holds its lock.
/// </summary>
public sealed class RecentLines(int capacity)
{
    private readonly string[] lines = new string[Math.Max(1, capacity)];
    private int next;
    private int count;

    public void Add(string line)
    {
        lines[next] = line;
        next = (next + 1) % lines.Length;
        if (count < lines.Length) count++;
    }

    /// <summary>The kept lines, oldest first.</summary>
    public string[] ToArray()
    {
        var copy = new string[count];
        int start = (next - count + lines.Length) % lines.Length;
        for (int i = 0; i < count; i++) copy[i] = lines[(start + i) % lines.Length];
        return copy;
    }
}
