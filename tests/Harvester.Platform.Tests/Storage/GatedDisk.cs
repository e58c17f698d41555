using Harvester.Platform.Storage;

namespace Harvester.Platform.Tests.Storage;

/// <summary>
/// A disk whose first durable write holds the writer inside it until the test opens the gate, so a test can hand
/// moments over while one is being written, without any timing. Counts the durable writes per file name.
/// </summary>
internal sealed class GatedDisk : StoreDisk, IDisposable
{
    private readonly ManualResetEventSlim gate = new(false);
    private readonly ManualResetEventSlim entered = new(false);
    private readonly object countGate = new();
    private readonly Dictionary<string, int> writes = new();
    private int held;

    /// <summary>Set while the writer waits at the gate.</summary>
    public bool WriterHeld => entered.IsSet && !gate.IsSet;

    public int WritesOf(string fileName)
    {
        lock (countGate) return writes.GetValueOrDefault(fileName);
    }

    /// <summary>Blocks until the writer is inside the disk (a safety net of a minute against a hang, not a time limit).</summary>
    public void WaitUntilHeld() => Assert.True(entered.Wait(TimeSpan.FromMinutes(1)), "the writer never reached the disk");

    public void Open() => gate.Set();

    internal override void WriteDurably(string path, ReadOnlySpan<byte> content, UnixFileMode? mode = null)
    {
        lock (countGate)
        {
            string name = Path.GetFileName(path);
            if (name.EndsWith(".tmp", StringComparison.Ordinal)) name = name[..^4];
            writes[name] = writes.GetValueOrDefault(name) + 1;
        }
        if (Interlocked.Exchange(ref held, 1) == 0)
        {
            entered.Set();
            gate.Wait();
        }
        base.WriteDurably(path, content, mode);
    }

    public void Dispose()
    {
        gate.Set();
        gate.Dispose();
        entered.Dispose();
    }
}
