namespace Harvester.Platform.Physics;

/// <summary>A growable run of ints reused from step to step; it allocates only when it must grow.</summary>
internal sealed class IntBuffer
{
    private int[] items;

    public IntBuffer(int capacity) => items = new int[Math.Max(4, capacity)];

    public int Count { get; private set; }

    public int this[int i] => items[i];

    public void Add(int value)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = value;
    }

    public void Clear() => Count = 0;

    /// <summary>Room for <paramref name="capacity"/> items without growing.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity > items.Length) Array.Resize(ref items, capacity);
    }

    public int Pop() => items[--Count];

    /// <summary>Removes the item at <paramref name="index"/> by moving the last one into its place; returns the moved item, or -1.</summary>
    public int RemoveAtSwap(int index)
    {
        int last = --Count;
        if (index == last) return -1;
        items[index] = items[last];
        return items[index];
    }

    public void Sort() => new Span<int>(items, 0, Count).Sort();
}
