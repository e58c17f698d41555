namespace Harvester.Platform.Diagnostics;

/// <summary>Keeps every line in memory; used by tests and as a buffer before a real log exists.</summary>
public sealed class MemoryLog : ILog
{
    private readonly object gate = new();
    private readonly List<(string Level, string Message)> lines = new();

    public IReadOnlyList<(string Level, string Message)> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public void Info(string message) => Add("info", message);
    public void Warning(string message) => Add("warn", message);
    public void Error(string message) => Add("error", message);

    private void Add(string level, string message)
    {
        lock (gate) lines.Add((level, message));
    }
}
