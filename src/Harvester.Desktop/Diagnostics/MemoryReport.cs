using System.Diagnostics;
using Harvester.Game.Common;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Diagnostics;

/// <summary>
/// One log line of the process's memory each time a level is left for another, and one at the end of
/// the run, so a long run (a soak) shows whether memory grows with the levels played.
/// </summary>
public sealed class MemoryReport : IDisposable
{
    public const string LinePrefix = "Memory ";

    private readonly Engine engine;
    private readonly ILog log;
    private int levelsLeft;
    private bool inLevel;

    public MemoryReport(Engine engine, ILog log)
    {
        this.engine = engine;
        this.log = log;
        engine.SceneLoaded += OnSceneLoaded;
    }

    private void OnSceneLoaded(int buildIndex)
    {
        if (!BuildIndex.IsLevel(buildIndex)) return;
        if (inLevel)
        {
            levelsLeft++;
            Report($"after {levelsLeft} levels");
        }
        inLevel = true;
    }

    /// <summary>The last line, when the run ends.</summary>
    public void ReportEnd() => Report($"at the end, after {levelsLeft + (inLevel ? 1 : 0)} levels started");

    private void Report(string when)
    {
        using var process = Process.GetCurrentProcess();
        const double MiB = 1024 * 1024;
        log.Info($"{LinePrefix}{when}: peak {process.PeakWorkingSet64 / MiB:0.0} MiB, now {process.WorkingSet64 / MiB:0.0} MiB, " +
                 $"managed after a full collection {GC.GetTotalMemory(forceFullCollection: true) / MiB:0.0} MiB.");
    }

    public void Dispose() => engine.SceneLoaded -= OnSceneLoaded;
}
