using Harvester.Platform;

namespace Harvester.Game.Services;

/// <summary>
/// Keeps an unreachable time service from filling the log: each kind of failure (its line) is told once,
/// then nothing more until a request succeeds again, which is told once too. Kept with the engine, so the
/// internet clock a new scene makes does not tell it all again.
/// </summary>
internal sealed class TimeRequestFailures
{
    public const string BackLine = "The time service answers again.";

    /// <summary>Failure lines are remembered up to this many; a service that fails in ever new words is then quiet.</summary>
    private const int MaxKinds = 16;

    private readonly HashSet<string> told = new(StringComparer.Ordinal);
    private bool full;

    public static TimeRequestFailures Of(Engine engine)
    {
        var failures = engine.GetExtension<TimeRequestFailures>();
        if (failures is null)
        {
            failures = new TimeRequestFailures();
            engine.SetExtension(failures);
        }
        return failures;
    }

    public void Failed(Engine engine, string line)
    {
        if (full || !told.Add(line)) return;
        full = told.Count >= MaxKinds;
        engine.Log.Warning(line);
    }

    public void Succeeded(Engine engine)
    {
        if (told.Count == 0) return;
        told.Clear();
        full = false;
        engine.Log.Info(BackLine);
    }
}
