namespace Harvester.Platform.Storage;

/// <summary>
/// A store's change count against what is on disk, and the capture-and-commit of its saves: the content is
/// captured under the store's lock with the change count it reflects, written outside it, and only the changes up
/// to that count are marked saved, so a write that lands during a save stays dirty.
/// </summary>
internal sealed class UnsavedChanges
{
    private readonly object gate;
    private readonly object writeGate = new();
    private readonly Action<StoreContent> serialize;
    private readonly ContentWrite write;
    private readonly Func<bool> beforeFlush;
    private StoreContent? flushed;
    private long version;
    private long savedVersion;

    /// <summary>Puts captured content on disk; false when it could not (or must not).</summary>
    internal delegate bool ContentWrite(ReadOnlyMemory<byte> content);

    /// <param name="gate">The store's lock around its entries; <paramref name="serialize"/> runs under it.</param>
    /// <param name="serialize">Writes the file content of the entries into an empty buffer.</param>
    /// <param name="write">Puts captured content on disk; false when it could not (or must not).</param>
    /// <param name="beforeFlush">What must be on disk before the content at a flush; false stops the flush.</param>
    public UnsavedChanges(object gate, Action<StoreContent> serialize, ContentWrite write, Func<bool>? beforeFlush = null)
    {
        this.gate = gate;
        this.serialize = serialize;
        this.write = write;
        this.beforeFlush = beforeFlush ?? (static () => true);
    }

    /// <summary>True when a change has not been written to disk yet.</summary>
    public bool IsDirty
    {
        get { lock (gate) return version != savedVersion; }
    }

    /// <summary>The change count: grows with every change.</summary>
    public long Version
    {
        get { lock (gate) return version; }
    }

    /// <summary>One more change; the caller holds the store's lock.</summary>
    public void Add() => version++;

    /// <summary>Removes an entry under the store's lock; false when there was none. A removal is a change.</summary>
    public bool Remove<T>(Dictionary<string, T> entries, string key)
    {
        lock (gate)
        {
            if (!entries.Remove(key)) return false;
            version++;
            return true;
        }
    }

    /// <summary>The store starts with changes to write back (values restored from a backup or a journal).</summary>
    public void StartUnsaved() => version = 1;

    /// <summary>Writes the content if anything changed since the last save; true when nothing is left unsaved.</summary>
    public bool Flush()
    {
        lock (writeGate)
        {
            if (!IsDirty) return true;
            if (!beforeFlush()) return false;
            flushed ??= new StoreContent();
            long captured = Capture(flushed);
            return Commit(flushed.Memory, captured);
        }
    }

    /// <summary>Writes the content of the entries as they are now into <paramref name="into"/> (emptied first); returns
    /// the change count it reflects.</summary>
    public long Capture(StoreContent into)
    {
        lock (gate)
        {
            into.Clear();
            serialize(into);
            return version;
        }
    }

    /// <summary>Writes captured content; on success the changes up to its version count as saved.</summary>
    public bool Commit(ReadOnlyMemory<byte> content, long capturedVersion)
    {
        if (!Write(content)) return false;
        MarkSaved(capturedVersion);
        return !IsDirty;
    }

    /// <summary>Writes captured content, nothing else. Any thread, one at a time.</summary>
    public bool Write(ReadOnlyMemory<byte> content)
    {
        lock (writeGate) return write(content);
    }

    /// <summary>The changes up to <paramref name="capturedVersion"/> are on disk.</summary>
    public void MarkSaved(long capturedVersion)
    {
        lock (gate)
        {
            if (capturedVersion > savedVersion) savedVersion = capturedVersion;
        }
    }
}
