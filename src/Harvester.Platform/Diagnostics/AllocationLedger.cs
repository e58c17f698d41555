namespace Harvester.Platform.Diagnostics;

/// <summary>
/// What the frame loop's thread allocates, by hook (component type and hook), routine step, main-thread work
/// item and frame stage: a measuring tool for benchmarks, set on <see cref="Engine.Ledger"/> (null in play, where
/// each probe costs one null test). Spans nest; each entry counts only its own bytes, without those of the spans
/// inside it, so the entries add up to the whole. The ledger allocates nothing itself once its table has room for
/// every entry (it is made large); should it grow, that is counted as its own entry, not charged to a span.
/// </summary>
public sealed class AllocationLedger
{
    /// <summary>One line of the ledger: where, whose, how many bytes over how many calls.</summary>
    public readonly record struct Entry(string Where, Type? Owner, Type? Detail, long Bytes, long Calls);

    private readonly record struct Key(string Where, Type? Owner, Type? Detail);

    private const int MaxDepth = 64;
    private const string LedgerItself = "the ledger itself";

    private readonly Dictionary<Key, int> index;
    private Key[] keys;
    private long[] bytes;
    private long[] calls;
    private long[] markedBytes;
    private long[] markedCalls;
    private int count;
    private int markedCount;
    private readonly long[] inner = new long[MaxDepth + 1];
    private int depth;

    public AllocationLedger(int capacity = 4096)
    {
        index = new Dictionary<Key, int>(capacity);
        keys = new Key[capacity];
        bytes = new long[capacity];
        calls = new long[capacity];
        markedBytes = new long[capacity];
        markedCalls = new long[capacity];
    }

    /// <summary>Opens a span; give what it returns to <see cref="Leave"/>.</summary>
    public long Enter()
    {
        if (depth < MaxDepth) inner[++depth] = 0;
        else depth++;
        return GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Closes the span opened by the <see cref="Enter"/> that returned <paramref name="start"/>.</summary>
    public void Leave(long start, string where, Type? owner = null, Type? detail = null)
    {
        long end = GC.GetAllocatedBytesForCurrentThread();
        long total = end - start;
        long own = depth <= MaxDepth ? total - inner[depth] : total;
        depth--;
        Add(new Key(where, owner, detail), own);
        long after = GC.GetAllocatedBytesForCurrentThread();
        if (after != end) Add(new Key(LedgerItself, null, null), after - end);
        // The enclosing span sees this one, and the ledger's own growth, as inner bytes.
        if (depth >= 1 && depth <= MaxDepth) inner[depth] += after - start;
    }

    private void Add(Key key, long amount)
    {
        if (!index.TryGetValue(key, out int i))
        {
            i = count++;
            if (i == keys.Length)
            {
                Array.Resize(ref keys, keys.Length * 2);
                Array.Resize(ref bytes, keys.Length);
                Array.Resize(ref calls, keys.Length);
                Array.Resize(ref markedBytes, keys.Length);
                Array.Resize(ref markedCalls, keys.Length);
            }
            keys[i] = key;
            index.Add(key, i);
        }
        bytes[i] += amount;
        calls[i]++;
    }

    /// <summary>Forgets what was counted (after a warm-up, say); the table keeps its entries' places.</summary>
    public void Clear()
    {
        Array.Clear(bytes, 0, count);
        Array.Clear(calls, 0, count);
        Mark();
    }

    /// <summary>Remembers the counts as they stand, for <see cref="Rewind"/> (a bench measures whole windows of frames).</summary>
    public void Mark()
    {
        Array.Copy(bytes, markedBytes, count);
        Array.Copy(calls, markedCalls, count);
        markedCount = count;
    }

    /// <summary>Puts the counts back as they were at the last <see cref="Mark"/>: what came after is not counted.</summary>
    public void Rewind()
    {
        Array.Copy(markedBytes, bytes, markedCount);
        Array.Copy(markedCalls, calls, markedCount);
        Array.Clear(bytes, markedCount, count - markedCount);
        Array.Clear(calls, markedCount, count - markedCount);
    }

    /// <summary>The entries that allocated, most bytes first.</summary>
    public List<Entry> Entries()
    {
        var list = new List<Entry>();
        for (int i = 0; i < count; i++)
        {
            if (bytes[i] == 0) continue;
            var k = keys[i];
            list.Add(new Entry(k.Where, k.Owner, k.Detail, bytes[i], calls[i]));
        }
        list.Sort((a, b) => b.Bytes.CompareTo(a.Bytes));
        return list;
    }

    /// <summary>Bytes counted over all entries.</summary>
    public long Total()
    {
        long sum = 0;
        for (int i = 0; i < count; i++) sum += bytes[i];
        return sum;
    }

    /// <summary>The entries as lines: bytes per frame over <paramref name="frames"/>, then where and whose.</summary>
    public void Print(TextWriter to, long frames, string indent = "    ", int top = 40)
    {
        var entries = Entries();
        to.WriteLine($"{indent}{"bytes",10} {"bytes/frame",11} {"calls",8}  where");
        int shown = 0;
        foreach (var e in entries)
        {
            if (shown++ == top)
            {
                to.WriteLine($"{indent}... {entries.Count - top} more");
                break;
            }
            string whose = e.Owner is null ? "" : $" {Name(e.Owner)}";
            string detail = e.Detail is null ? "" : $" {Name(e.Detail)}";
            to.WriteLine($"{indent}{e.Bytes,10} {e.Bytes / (double)Math.Max(1, frames),11:F2} {e.Calls,8}  {e.Where}{whose}{detail}");
        }
    }

    private static string Name(Type t) => t.DeclaringType is { } outer ? $"{Name(outer)}+{t.Name}" : t.Name;
}
