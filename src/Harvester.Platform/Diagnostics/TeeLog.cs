/*
 * Repeats each call on the given logs, in order and at the same level, without locking.
 */
namespace Harvester.Platform.Diagnostics;

/// <summary>Sends each line to several logs.</summary>
public sealed class TeeLog(params ILog[] logs) : ILog
{
    /// <summary>
    /// An exception from one log keeps the line from those after it.
    /// </summary>
    public void Info(string message) { foreach (var l in logs) l.Info(message); }
    public void Warning(string message) { foreach (var l in logs) l.Warning(message); }
    public void Error(string message) { foreach (var l in logs) l.Error(message); }
}
