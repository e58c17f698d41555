using System.Text.Json;

namespace Harvester.Platform.Storage;

/// <summary>
/// Writes a store's file content in the shape of <see cref="StoreEnvelope"/>: {"version": N, "entries": {...}, the
/// store's own members}, keys sorted (ordinal), ending in a newline. One per store, used under the store's lock: the
/// JSON writer and the sorted keys are kept between saves, so a save moment writes straight into its buffer and
/// allocates nothing once they have grown to the store's size.
/// </summary>
internal sealed class EnvelopeWriter<T>
{
    /// <summary>Writes one entry's value; the key's property name is already written.</summary>
    internal delegate void EntryWriter(Utf8JsonWriter writer, string key, T value);

    private static readonly Comparison<string> Ordinal = string.CompareOrdinal;

    private readonly int formatVersion;
    private readonly EntryWriter writeEntry;
    private readonly Action<Utf8JsonWriter>? writeMembers;
    // Made with the store, so that not even its first save moment makes it.
    private readonly Utf8JsonWriter json = new(NoBuffer.Instance, StorageText.WriterOptions);
    private string[] keys = new string[64];

    /// <param name="writeMembers">Writes the store's own top-level members after "entries", once every entry is written.</param>
    internal EnvelopeWriter(int formatVersion, EntryWriter writeEntry, Action<Utf8JsonWriter>? writeMembers = null)
    {
        this.formatVersion = formatVersion;
        this.writeEntry = writeEntry;
        this.writeMembers = writeMembers;
    }

    /// <summary>Makes room to sort <paramref name="count"/> keys.</summary>
    internal void Reserve(int count)
    {
        if (keys.Length < count) keys = new string[count];
    }

    /// <summary>Appends the file content of <paramref name="entries"/> to <paramref name="into"/>.</summary>
    internal void Write(Dictionary<string, T> entries, StoreContent into)
    {
        int count = entries.Count;
        if (keys.Length < count) keys = new string[Math.Max(count, keys.Length * 2)];
        int n = 0;
        foreach (var pair in entries) keys[n++] = pair.Key; // the dictionary's Keys would make a collection once

        var sorted = keys.AsSpan(0, count);
        sorted.Sort(Ordinal);

        var writer = json;
        writer.Reset(into);
        try
        {
            writer.WriteStartObject();
            writer.WriteNumber("version"u8, formatVersion);
            writer.WriteStartObject("entries"u8);
            foreach (string key in sorted)
            {
                writer.WritePropertyName(key);
                writeEntry(writer, key, entries[key]);
            }
            writer.WriteEndObject();
            writeMembers?.Invoke(writer);
            writer.WriteEndObject();
            writer.Flush();
        }
        finally
        {
            // The writer keeps no hold on the buffer, nor the keys on entries removed since.
            writer.Reset(NoBuffer.Instance);
            sorted.Clear();
        }
        into.Write("\n"u8);
    }

    /// <summary>Where the kept writer points between saves: nothing is ever written there.</summary>
    private sealed class NoBuffer : System.Buffers.IBufferWriter<byte>
    {
        internal static readonly NoBuffer Instance = new();
        public void Advance(int count) => throw new InvalidOperationException("Nothing is written between saves.");
        public Memory<byte> GetMemory(int sizeHint = 0) => throw new InvalidOperationException("Nothing is written between saves.");
        public Span<byte> GetSpan(int sizeHint = 0) => throw new InvalidOperationException("Nothing is written between saves.");
    }
}
