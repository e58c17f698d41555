using Harvester.Platform.Diagnostics;

namespace Harvester.Bench;

/// <summary>
/// BENCH_LEDGER=1: `levels`, `frame` and `window-bytes` also list what the frame loop's thread allocated over the
/// measured frames, by hook, routine step, main-thread work and frame stage (<see cref="AllocationLedger"/>).
/// </summary>
internal static class LedgerOption
{
    public static bool On { get; } = Environment.GetEnvironmentVariable("BENCH_LEDGER") == "1";

    /// <summary>A ledger when the option is on, else null.</summary>
    public static AllocationLedger? Make() => On ? new AllocationLedger() : null;

    /// <summary>Prints the ledger's entries, and what the measured bytes hold beyond them (outside the engine's frame).</summary>
    public static void Print(string title, AllocationLedger? ledger, long frames, long measuredBytes)
    {
        if (ledger is null) return;
        long counted = ledger.Total();
        Console.WriteLine($"  allocation ledger, {title}: {counted} bytes in {frames} frames ({counted / (double)Math.Max(1, frames):F2} a frame); outside the engine's frame {measuredBytes - counted} bytes");
        ledger.Print(Console.Out, frames);
    }
}

/// <summary>
/// The game's log, with each line a span of the engine's ledger while one is set ("log line", by the log's type),
/// so that what writing a line costs is told apart from the text its caller made.
/// </summary>
internal sealed class LedgerLog(ILog inner) : ILog
{
    public Harvester.Platform.Engine? Engine { get; set; }

    private enum Level { Info, Warning, Error }

    public void Info(string message) => Write(Level.Info, message);

    public void Warning(string message) => Write(Level.Warning, message);

    public void Error(string message) => Write(Level.Error, message);

    public void Info(ReadOnlySpan<char> message) => Write(Level.Info, message);

    public void Warning(ReadOnlySpan<char> message) => Write(Level.Warning, message);

    public void Error(ReadOnlySpan<char> message) => Write(Level.Error, message);

    // Two bodies, not one: a string goes on to the inner log as the string it is (the log may keep it).
    private void Write(Level level, string message)
    {
        var ledger = Engine?.Ledger;
        long start = ledger?.Enter() ?? 0;
        if (level == Level.Info) inner.Info(message);
        else if (level == Level.Warning) inner.Warning(message);
        else inner.Error(message);
        ledger?.Leave(start, "log line", inner.GetType());
    }

    private void Write(Level level, ReadOnlySpan<char> message)
    {
        var ledger = Engine?.Ledger;
        long start = ledger?.Enter() ?? 0;
        if (level == Level.Info) inner.Info(message);
        else if (level == Level.Warning) inner.Warning(message);
        else inner.Error(message);
        ledger?.Leave(start, "log line", inner.GetType());
    }
}
