using Harvester.Platform.Diagnostics;

namespace Harvester.Platform.Storage;

/// <summary>
/// The log of the saved files' own lines (a failed write, a recovery): kept in order and passed on by the main thread
/// at its next save moment, so the writer thread never writes to the game's log itself.
/// </summary>
internal sealed class HandedBackLog : ILog
{
    private readonly object gate = new();
    private readonly ILog target;
    private readonly List<(int Level, string Message)> lines = new();
    private readonly List<(int Level, string Message)> passing = new();

    internal HandedBackLog(ILog target) => this.target = target;

    public void Info(string message) => Add(0, message);
    public void Warning(string message) => Add(1, message);
    public void Error(string message) => Add(2, message);

    private void Add(int level, string message)
    {
        lock (gate) lines.Add((level, message));
    }

    /// <summary>Writes the kept lines to the game's log. Main thread.</summary>
    internal void PassOn()
    {
        lock (gate)
        {
            if (lines.Count == 0) return;
            passing.AddRange(lines);
            lines.Clear();
        }
        foreach (var (level, message) in passing)
        {
            if (level == 0) target.Info(message);
            else if (level == 1) target.Warning(message);
            else target.Error(message);
        }
        passing.Clear();
    }
}
