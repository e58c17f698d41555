using System.Buffers;
using System.Text;
using System.Text.Json;
using Harvester.Platform.Diagnostics;

namespace Harvester.Platform.Storage;

/// <summary>The text of <c>harvester save dump</c>: both stores as JSON with plain, decoded values.</summary>
public static class SaveDump
{
    /// <summary>
    /// Indented JSON, keys sorted (ordinal):
    /// <c>{"plain": {"StartDate": "638...", "TimesStarted": 2}, "protected": {"Coin": 111}}</c>.
    /// Plain floats always show a decimal point or exponent (<c>12.0</c>), NaN and infinities as strings.
    /// When some protected entries cannot be decoded (tampered, bad encoding, no install key), a third member
    /// <c>"protectedUnreadable": {"Key": "why"}</c> lists them; it is absent otherwise. When the protected file as a
    /// whole was edited (an entry removed or put back), <c>"protectedTampered": "what was found"</c>. No trailing newline;
    /// with <paramref name="indented"/> false, one line.
    /// </summary>
    public static string ToJson(PrefStore plain, ProtectedPrefStore protectedStore, bool indented = true)
    {
        ArgumentNullException.ThrowIfNull(plain);
        ArgumentNullException.ThrowIfNull(protectedStore);
        var protectedEntries = protectedStore.Snapshot();

        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, indented ? StorageText.WriterOptions : StorageText.CompactWriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("plain");
            foreach (var entry in plain.Snapshot())
            {
                writer.WritePropertyName(entry.Key);
                switch (entry.Value)
                {
                    case int i: writer.WriteNumberValue(i); break;
                    case float f: StorageText.WriteFloat(writer, f); break;
                    default: writer.WriteStringValue((string?)entry.Value); break;
                }
            }
            writer.WriteEndObject();

            writer.WriteStartObject("protected");
            foreach (var entry in protectedEntries)
            {
                if (entry.IsReadable) writer.WriteNumber(entry.Key, (int)entry.Value!);
            }
            writer.WriteEndObject();

            if (protectedEntries.Any(e => !e.IsReadable))
            {
                writer.WriteStartObject("protectedUnreadable");
                foreach (var entry in protectedEntries)
                {
                    if (!entry.IsReadable) writer.WriteString(entry.Key, entry.Problem);
                }
                writer.WriteEndObject();
            }
            if (protectedStore.StoreTampering is { } tampering) writer.WriteString("protectedTampered", tampering);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Opens both stores of a data directory read-only (nothing is created, moved or removed) and dumps
    /// them as the game would load them, an interrupted save moment included. Problems with the files are reported
    /// on <paramref name="log"/>.</summary>
    public static string FromDirectory(string directory, ILog log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var stores = SavedStores.OpenReadOnly(directory, log);
        return ToJson(stores.Prefs, stores.ProtectedPrefs);
    }
}
