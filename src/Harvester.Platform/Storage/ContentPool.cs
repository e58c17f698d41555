namespace Harvester.Platform.Storage;

/// <summary>
/// The content buffers of the stores' save moments, made at start and handed round: the main thread rents one to
/// capture a moment into, and the buffer then has exactly one owner at a time (the moment handed over, the moment
/// waiting, the writer's last content of its store) until that owner gives it back here. A buffer is never in the pool
/// and held at once, so no capture can write into content a moment still holds.
/// </summary>
/// <remarks>Four buffers a store are the most that can be out at once: one being captured, one waiting, the writer's last
/// and, for the moment between taking a moment and keeping it, the one it has just taken. Should more ever be out the
/// pool makes another rather than block the frame. Any thread.</remarks>
internal sealed class ContentPool
{
    internal const int StartingBuffers = 8;

    private readonly object gate = new();
    private readonly Stack<StoreContent> free = new(StartingBuffers * 2);

    internal ContentPool(int capacity = 4096)
    {
        this.capacity = capacity;
        for (int i = 0; i < StartingBuffers; i++) free.Push(new StoreContent(capacity));
        Made = StartingBuffers;
    }

    private readonly int capacity;

    /// <summary>Buffers made so far: <see cref="StartingBuffers"/> unless more were ever out at once.</summary>
    internal int Made { get; private set; }

    /// <summary>An empty buffer that belongs to the caller until it is given back.</summary>
    internal StoreContent Rent()
    {
        StoreContent content;
        lock (gate)
        {
            if (!free.TryPop(out content!))
            {
                content = new StoreContent(capacity);
                Made++;
            }
            content.Rented = true;
        }
        content.Clear();
        return content;
    }

    /// <summary>Gives a buffer back; its owner must not touch it again. Giving back one that is not out is a fault.</summary>
    internal void GiveBack(StoreContent content)
    {
        lock (gate)
        {
            if (!content.Rented) throw new InvalidOperationException("A save moment's content was given back twice.");
            content.Rented = false;
            free.Push(content);
        }
    }
}
