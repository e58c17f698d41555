using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Harvester.Platform.Diagnostics;

namespace Harvester.Platform.Storage;

/// <summary>
/// The plain preference store: case-sensitive string keys with 32-bit int, 32-bit float and string values,
/// kept in <c>prefs.json</c> in the data directory.
/// </summary>
/// <remarks>
/// <para>Typing rule: each entry has the type of the operation that last wrote it. A read with another type
/// (for example <see cref="GetFloat"/> of an entry written by <see cref="SetInt"/>) returns its default,
/// exactly as for a missing key; there is no conversion. A write with another type replaces the entry and its type.
/// <see cref="HasKey"/> is true for an entry of any type.</para>
/// <para>A read never creates an entry. A write is visible at once to every later read; it only marks the
/// store dirty, and <see cref="Flush"/> writes the file (atomically) if anything changed. Writing the value an
/// entry already has is not a change.</para>
/// <para>Reads and writes may come from any thread (one lock around the entries); <see cref="Flush"/> belongs to
/// the main thread.</para>
/// </remarks>
public sealed class PrefStore
{
    public const string FileName = "prefs.json";
    internal const int FormatVersion = 1;
    private const string StoreName = "PrefStore";

    private readonly object gate = new();
    private readonly Dictionary<string, Value> entries = new(StringComparer.Ordinal);
    private readonly StoreFile? file;
    private readonly EnvelopeWriter<Value> envelope;

    /// <summary>Opens the store of a data directory (created at the first save), or a memory-only store when
    /// <paramref name="directory"/> is null. Never throws for a missing or unreadable file.</summary>
    public PrefStore(string? directory, ILog log) : this(directory, log, readOnly: false)
    {
    }

    internal PrefStore(string? directory, ILog log, bool readOnly, StoreDisk? disk = null, SaveFailures? failures = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        IsReadOnly = readOnly;
        envelope = new EnvelopeWriter<Value>(FormatVersion, WriteEntry, WriteMembers);
        Changes = new UnsavedChanges(gate, Serialize, content => file is null || file.Save(content.Span));
        if (directory is null) return;

        file = new StoreFile(directory, FileName, StoreName, log, readOnly, disk, failures);
        var loaded = file.Load<Content>(TryParse);
        StartedMissing = loaded.Missing;
        RecordedProtectedMoment = loaded.Value?.ProtectedMoment ?? 0;
        // Values restored from the backup are written back to the main file at the next flush.
        if (loaded.FromBackup && !readOnly) Changes.StartUnsaved();
        if (loaded.Value is not null)
        {
            foreach (var pair in loaded.Value.Entries) entries[pair.Key] = pair.Value;
        }
        MakeRoom();
    }

    /// <summary>Keys that play may add to a loaded store without the entries or the save moment's sorted keys growing.</summary>
    internal const int SpareEntries = 32;

    private void MakeRoom()
    {
        entries.EnsureCapacity(entries.Count + SpareEntries);
        envelope.Reserve(entries.Count + SpareEntries);
    }

    /// <summary>Takes the plain half of an unfinished save moment (see <see cref="SaveJournal"/>): newer than the
    /// file, so its entries replace the file's. False when the half is not a store file.</summary>
    internal bool TakeJournal(ReadOnlyMemory<byte> content)
    {
        if (!TryParse(content, out var fromJournal, out _)) return false;
        lock (gate)
        {
            entries.Clear();
            foreach (var pair in fromJournal!.Entries) entries[pair.Key] = pair.Value;
            RecordedProtectedMoment = fromJournal.ProtectedMoment;
            MakeRoom();
        }
        StartedMissing = false;
        if (!IsReadOnly) Changes.StartUnsaved();
        return true;
    }

    /// <summary>The protected store's moment number this file was written beside (0 when it holds none): a protected
    /// file older than that was put back by hand. Kept as a member of the file, not an entry.</summary>
    internal long RecordedProtectedMoment { get; private set; }

    /// <summary>The protected store's current moment number, written with every save of this file; without it the
    /// number read at load is kept.</summary>
    internal Func<long>? ProtectedMoment { get; set; }

    /// <summary>Neither the file nor its backup existed when the store was opened.</summary>
    internal bool StartedMissing { get; private set; }

    /// <summary>Why the last save failed, for the player; null when it succeeded.</summary>
    internal string? FailureReason => file?.FailureReason;

    /// <summary>Opens a data directory for reading only (<c>harvester save dump</c>): creates, moves and removes
    /// nothing; writes throw <see cref="InvalidOperationException"/>.</summary>
    public static PrefStore OpenReadOnly(string directory, ILog log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        return new PrefStore(directory, log, readOnly: true);
    }

    /// <summary>Full path of the store file, or null for a memory-only store.</summary>
    public string? FilePath => file?.FilePath;

    public bool IsReadOnly { get; }

    /// <summary>True when a change has not been written to disk yet.</summary>
    public bool IsDirty => Changes.IsDirty;

    /// <summary>The change count and the capture-and-commit of saves.</summary>
    internal UnsavedChanges Changes { get; }

    public int Count
    {
        get { lock (gate) return entries.Count; }
    }

    /// <summary>All entries with their types and values, sorted by key (ordinal).</summary>
    public IReadOnlyList<PrefEntry> Snapshot()
    {
        lock (gate)
        {
            return entries.OrderBy(static e => e.Key, StringComparer.Ordinal)
                .Select(static e => new PrefEntry(e.Key, e.Value.Kind, e.Value.Kind switch
                {
                    PrefKind.Int => e.Value.Int,
                    PrefKind.Float => e.Value.Float,
                    _ => (object)e.Value.String!,
                }))
                .ToList();
        }
    }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, new Value(PrefKind.Int, value, 0, null));

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;
        }
    }

    public void SetFloat(string key, float value) => Set(key, new Value(PrefKind.Float, 0, value, null));

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public string? GetString(string key, string? defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String : defaultValue;
        }
    }

    /// <summary>Stores a string. Null is stored as the empty string; an unpaired surrogate is stored as U+FFFD
    /// (what the file would give back after a restart).</summary>
    public void SetString(string key, string? value) =>
        Set(key, new Value(PrefKind.String, 0, 0, StorageText.ToValidUtf16(value ?? string.Empty)));

    /// <summary>True when the key holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return entries.ContainsKey(key);
    }

    /// <summary>Removes the entry; returns false when there was none.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfReadOnly();
        return Changes.Remove(entries, key);
    }

    /// <summary>
    /// Writes the file if anything changed since the last save. Returns true when nothing is left unsaved.
    /// An I/O error is logged (once per kind of failure) and leaves the store dirty, to be tried again at the next flush;
    /// it never throws. Main thread only.
    /// </summary>
    public bool Flush() => Changes.Flush();

    private void Set(string key, Value value)
    {
        StorageText.CheckKey(key);
        ThrowIfReadOnly();
        lock (gate)
        {
            if (entries.TryGetValue(key, out var old) && old.SameAs(value)) return;
            entries[key] = value;
            Changes.Add();
        }
    }

    private void ThrowIfReadOnly()
    {
        if (IsReadOnly) throw new InvalidOperationException($"{StoreName} was opened read-only.");
    }

    // File form:
    // { "version": 1, "entries": { "Sound": { "type": "int", "value": 1 }, "LTV_richevent": { "type": "float", "value": 0.25 },
    //   "StartDate": { "type": "string", "value": "638..." } } }   keys sorted (ordinal).
    // Beside the entries: "protectedMoment", the protected store's moment number (see RecordedProtectedMoment).
    private void Serialize(StoreContent into)
    {
        if (file is not null) envelope.Write(entries, into);
    }

    private void WriteMembers(Utf8JsonWriter writer)
    {
        long moment = ProtectedMoment?.Invoke() ?? RecordedProtectedMoment;
        if (moment > 0) writer.WriteNumber(ProtectedMomentMemberUtf8, moment);
    }

    private const string ProtectedMomentMember = "protectedMoment";
    private static ReadOnlySpan<byte> ProtectedMomentMemberUtf8 => "protectedMoment"u8;

    /// <summary>A parsed file: its entries and the protected moment number it was written beside.</summary>
    private sealed record Content(Dictionary<string, Value> Entries, long ProtectedMoment);

    private static void WriteEntry(Utf8JsonWriter writer, string key, Value v)
    {
        writer.WriteStartObject();
        switch (v.Kind)
        {
            case PrefKind.Int:
                writer.WriteString("type"u8, "int"u8);
                writer.WriteNumber("value"u8, v.Int);
                break;
            case PrefKind.Float:
                writer.WriteString("type"u8, "float"u8);
                writer.WritePropertyName("value"u8);
                StorageText.WriteFloat(writer, v.Float);
                break;
            default:
                writer.WriteString("type"u8, "string"u8);
                writer.WriteString("value"u8, v.String);
                break;
        }
        writer.WriteEndObject();
    }

    /// <summary>True when the bytes are a store file this build reads.</summary>
    internal static bool IsReadableContent(ReadOnlyMemory<byte> content, out string problem) => TryParse(content, out _, out problem);

    private static bool TryParse(ReadOnlyMemory<byte> content, out Content? result, out string problem)
    {
        long moment = 0;
        result = null;
        if (!StoreEnvelope.TryRead<Value>(content, FormatVersion, TryParseEntry, out var values, out problem, root =>
            {
                if (root.TryGetProperty(ProtectedMomentMember, out var m) && m.TryGetInt64(out long n) && n > 0) moment = n;
            }))
        {
            return false;
        }
        result = new Content(values!, moment);
        return true;
    }

    private static bool TryParseEntry(JsonElement element, out Value value, out string problem)
    {
        value = default;
        if (element.ValueKind != JsonValueKind.Object)
        {
            problem = $"is {StorageText.Describe(element.ValueKind)}, not an object";
            return false;
        }
        if (!element.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
        {
            problem = "has no \"type\" string";
            return false;
        }
        if (!element.TryGetProperty("value", out var valueElement))
        {
            problem = "has no \"value\"";
            return false;
        }
        switch (typeElement.GetString())
        {
            case "int":
                if (valueElement.ValueKind == JsonValueKind.Number && valueElement.TryGetInt32(out int i))
                {
                    value = new Value(PrefKind.Int, i, 0, null);
                    problem = string.Empty;
                    return true;
                }
                problem = "is not a 32-bit integer";
                return false;
            case "float":
                if (StorageText.TryReadFloat(valueElement, out float f))
                {
                    value = new Value(PrefKind.Float, 0, f, null);
                    problem = string.Empty;
                    return true;
                }
                problem = "is not a float";
                return false;
            case "string":
                if (valueElement.ValueKind == JsonValueKind.String)
                {
                    value = new Value(PrefKind.String, 0, 0, valueElement.GetString());
                    problem = string.Empty;
                    return true;
                }
                problem = "is not a string";
                return false;
            default:
                problem = "has an unknown type";
                return false;
        }
    }

    private readonly record struct Value(PrefKind Kind, int Int, float Float, string? String)
    {
        public bool SameAs(Value other) =>
            Kind == other.Kind && Kind switch
            {
                PrefKind.Int => Int == other.Int,
                PrefKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
                _ => string.Equals(String, other.String, StringComparison.Ordinal),
            };
    }
}
