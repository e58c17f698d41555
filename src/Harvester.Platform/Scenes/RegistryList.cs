namespace Harvester.Platform.Scenes;

/// <summary>
/// One index of the registry: items in insertion order, each knowing its own position through a slot it
/// owns (an int in an array the item carries), so that removal is O(1): the entry becomes a hole. Holes are
/// skipped by walks and closed in one pass when a reader needs the dense list, or when they pile up.
/// </summary>
internal sealed class RegistryList<T> : IReadOnlyList<T> where T : class
{
    private struct Entry
    {
        public T? Item;
        public int[]? Slots;
        public int Key;
    }

    private Entry[] entries = new Entry[4];
    private int used;
    private int holes;

    /// <summary>Live items.</summary>
    public int Count => used - holes;

    /// <summary>Entries including holes: walk with <see cref="RawAt"/>, which is null for a hole.</summary>
    public int RawCount => used;

    public T? RawAt(int i) => entries[i].Item;

    /// <summary>Appends <paramref name="item"/>; its position is kept in <paramref name="slots"/>[<paramref name="key"/>].</summary>
    public void Add(T item, int[] slots, int key)
    {
        if (used == entries.Length) Grow();
        entries[used] = new Entry { Item = item, Slots = slots, Key = key };
        slots[key] = used;
        used++;
    }

    /// <summary>Removes the item whose position is in <paramref name="slots"/>[<paramref name="key"/>]; false if it is not here.</summary>
    public bool Remove(T item, int[] slots, int key)
    {
        int i = slots[key];
        if (i < 0 || i >= used || !ReferenceEquals(entries[i].Item, item)) return false;
        entries[i] = default;
        slots[key] = -1;
        holes++;
        // Holes that outnumber the items are closed at once: walks stay proportional to what is live.
        if (holes > 32 && holes * 2 > used) Compact();
        return true;
    }

    public bool Contains(T item, int[] slots, int key)
    {
        int i = slots[key];
        return i >= 0 && i < used && ReferenceEquals(entries[i].Item, item);
    }

    /// <summary>The item's position among the live items.</summary>
    public int IndexOf(T item, int[] slots, int key)
    {
        if (!Contains(item, slots, key)) return -1;
        Compact();
        return slots[key];
    }

    /// <summary>Empties the list for a batch of removals; every slot of the dropped entries is reset.</summary>
    public void RemoveWhere(Func<T, bool> dead)
    {
        for (int i = 0; i < used; i++)
        {
            ref var e = ref entries[i];
            if (e.Item is null || !dead(e.Item)) continue;
            e.Slots![e.Key] = -1;
            e = default;
            holes++;
        }
        Compact();
    }

    public T this[int index]
    {
        get
        {
            Compact();
            if ((uint)index >= (uint)used) throw new ArgumentOutOfRangeException(nameof(index));
            return entries[index].Item!;
        }
    }

    /// <summary>Closes the holes, keeping the order; a no-op while there are none.</summary>
    public void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < used; r++)
        {
            var e = entries[r];
            if (e.Item is null) continue;
            if (w != r)
            {
                entries[w] = e;
                e.Slots![e.Key] = w;
            }
            w++;
        }
        Array.Clear(entries, w, used - w);
        used = w;
        holes = 0;
    }

    public Enumerator GetEnumerator()
    {
        Compact();
        return new Enumerator(this);
    }

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    private void Grow() => Array.Resize(ref entries, entries.Length * 2);

    /// <summary>Walks the live items in order, skipping holes made during the walk.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly RegistryList<T> list;
        private int index;

        internal Enumerator(RegistryList<T> list)
        {
            this.list = list;
            index = -1;
            Current = null!;
        }

        public T Current { get; private set; }

        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++index < list.used)
            {
                var item = list.entries[index].Item;
                if (item is null) continue;
                Current = item;
                return true;
            }
            return false;
        }

        public void Reset() => index = -1;

        public void Dispose() { }
    }
}
