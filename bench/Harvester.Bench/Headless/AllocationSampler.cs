using System.Diagnostics.Tracing;

namespace Harvester.Bench.Headless;

/// <summary>
/// Samples what the runtime allocates (its allocation tick, about one event per 100 KB) and counts the
/// sampled types: a profile of where a frame's bytes go, for `levels` with BENCH_ALLOCATIONS=1.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> counts = new();
    private bool on;

    public void Start() => on = true;

    public void Stop() => on = false;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        if (i < 0) return;
        string type = e.Payload[i] as string ?? "?";
        lock (counts) counts[type] = counts.GetValueOrDefault(type) + 1;
    }

    public void Print()
    {
        lock (counts)
        {
            Console.WriteLine("  sampled allocations (one sample per ~100 KB):");
            foreach (var (type, n) in counts.OrderByDescending(p => p.Value).Take(25)) Console.WriteLine($"    {n,5}  {type}");
        }
    }
}
