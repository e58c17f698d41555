namespace Harvester.Platform.Physics;

/// <summary>
/// The trigger pairs that overlap now, keyed by the two collider slots (lower slot in the high half of a
/// 64-bit key). Each slot also threads its pairs into a doubly linked list, so that a mover can re-test the
/// pairs it is in (and leave them) even after it has moved out of their cells, and so that a collider
/// that stops being live drops its pairs without a search.
/// </summary>
internal sealed class PairSet
{
    private struct Entry
    {
        public int A, B; // A < B; A is -1 while the entry is free
        public int NextA, PrevA, NextB, PrevB;
    }

    private readonly Dictionary<long, int> map;
    private Entry[] entries;
    private int[] head;
    private int free = -1;
    private int highWater;

    public PairSet(int initialPairs, int initialSlots)
    {
        map = new Dictionary<long, int>(initialPairs);
        entries = new Entry[Math.Max(4, initialPairs)];
        head = new int[Math.Max(4, initialSlots)];
        Array.Fill(head, -1);
    }

    public int Count => map.Count;

    public static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    public void EnsureSlots(int slots)
    {
        if (slots <= head.Length) return;
        int old = head.Length;
        Array.Resize(ref head, Math.Max(slots, old * 2));
        Array.Fill(head, -1, old, head.Length - old);
    }

    /// <summary>Room for <paramref name="pairs"/> pairs at once without growing.</summary>
    public void EnsurePairs(int pairs)
    {
        map.EnsureCapacity(pairs);
        if (pairs > entries.Length) Array.Resize(ref entries, pairs);
    }

    public bool Contains(int a, int b) => map.ContainsKey(Key(a, b));

    public void Add(int a, int b)
    {
        if (a > b) (a, b) = (b, a);
        int e = NewEntry();
        ref var entry = ref entries[e];
        entry.A = a;
        entry.B = b;
        LinkFront(e, a);
        LinkFront(e, b);
        map.Add(Key(a, b), e);
    }

    public bool Remove(int a, int b)
    {
        if (!map.Remove(Key(a, b), out int e)) return false;
        Unlink(e, entries[e].A);
        Unlink(e, entries[e].B);
        FreeEntry(e);
        return true;
    }

    /// <summary>Drops every pair of <paramref name="slot"/> without telling anyone.</summary>
    public void RemoveAll(int slot)
    {
        for (int e = head[slot]; e >= 0;)
        {
            int next = Next(e, slot);
            int other = Other(e, slot);
            map.Remove(Key(slot, other));
            Unlink(e, other);
            FreeEntry(e);
            e = next;
        }
        head[slot] = -1;
    }

    /// <summary>First pair entry of a slot, -1 when it has none; walk on with <see cref="Next"/>.</summary>
    public int First(int slot) => head[slot];

    public int Next(int entry, int slot) => entries[entry].A == slot ? entries[entry].NextA : entries[entry].NextB;

    public int Other(int entry, int slot) => entries[entry].A == slot ? entries[entry].B : entries[entry].A;

    private void LinkFront(int e, int slot)
    {
        int h = head[slot];
        ref var entry = ref entries[e];
        if (entry.A == slot) { entry.NextA = h; entry.PrevA = -1; }
        else { entry.NextB = h; entry.PrevB = -1; }
        if (h >= 0)
        {
            ref var first = ref entries[h];
            if (first.A == slot) first.PrevA = e; else first.PrevB = e;
        }
        head[slot] = e;
    }

    private void Unlink(int e, int slot)
    {
        ref var entry = ref entries[e];
        int prev, next;
        if (entry.A == slot) { prev = entry.PrevA; next = entry.NextA; }
        else { prev = entry.PrevB; next = entry.NextB; }
        if (prev >= 0)
        {
            ref var p = ref entries[prev];
            if (p.A == slot) p.NextA = next; else p.NextB = next;
        }
        else
        {
            head[slot] = next;
        }
        if (next >= 0)
        {
            ref var n = ref entries[next];
            if (n.A == slot) n.PrevA = prev; else n.PrevB = prev;
        }
    }

    private int NewEntry()
    {
        if (free >= 0)
        {
            int e = free;
            free = entries[e].NextA;
            return e;
        }
        if (highWater == entries.Length) Array.Resize(ref entries, entries.Length * 2);
        return highWater++;
    }

    private void FreeEntry(int e)
    {
        entries[e].A = -1;
        entries[e].B = -1;
        entries[e].NextA = free;
        free = e;
    }
}
