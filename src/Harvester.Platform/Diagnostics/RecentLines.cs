namespace Harvester.Platform.Diagnostics;

/// <summary>
/// The last lines of a log, kept in memory for a crash report: they are there even when the log file could
/// not be written. Each place keeps its characters in a buffer of its own, made with it and reused by the lines
/// after it (a longer line makes it longer), so a line makes no string until the report asks. Not thread-safe on
/// its own; the log that feeds it holds its lock.
/// </summary>
public sealed class RecentLines
{
    /// <summary>Characters each place holds from the start: most lines are shorter.</summary>
    public const int LineRoom = 256;

    private readonly char[][] lines;
    private readonly int[] lengths;
    private int next;
    private int count;

    public RecentLines(int capacity)
    {
        lines = new char[Math.Max(1, capacity)][];
        for (int i = 0; i < lines.Length; i++) lines[i] = new char[LineRoom];
        lengths = new int[lines.Length];
    }

    public void Add(string line) => Add(line.AsSpan());

    public void Add(ReadOnlySpan<char> line)
    {
        var kept = lines[next];
        if (kept.Length < line.Length) lines[next] = kept = new char[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)line.Length)];
        line.CopyTo(kept);
        lengths[next] = line.Length;
        next = (next + 1) % lines.Length;
        if (count < lines.Length) count++;
    }

    /// <summary>The kept lines, oldest first.</summary>
    public string[] ToArray()
    {
        var copy = new string[count];
        int start = (next - count + lines.Length) % lines.Length;
        for (int i = 0; i < count; i++)
        {
            int at = (start + i) % lines.Length;
            copy[i] = new string(lines[at], 0, lengths[at]);
        }
        return copy;
    }
}
