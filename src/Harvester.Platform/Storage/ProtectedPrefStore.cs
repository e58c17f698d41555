using System.Buffers;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Harvester.Platform.Diagnostics;

namespace Harvester.Platform.Storage;

/// <summary>
/// The protected preference store: case-sensitive string keys with 32-bit int values, kept scrambled in
/// <c>protected.json</c> with an integrity tag per entry, under a per-install key in <c>install.key</c>.
/// </summary>
/// <remarks>
/// <para>On disk each entry is <c>{"value": base64(nonce[8] + scrambled[4]), "tag": base64(HMAC-SHA256[32])}</c>:
/// the 4 little-endian value bytes are XORed with the first bytes of HMAC-SHA256(install key, "mask" domain + nonce
/// + key name), with a fresh random nonce at each save; the tag is HMAC-SHA256(install key, "tag" domain + length
/// of the key name + key name + value). This keeps the numbers out of plain sight and makes any edit, or an entry
/// copied under another key, detectable. It is not secrecy: the install key lies in the same directory.</para>
/// <para>An entry whose tag does not match, or whose encoding is bad, reads as missing (its default),
/// <see cref="HasKey"/> is false for it, and one line naming the key is logged when the store is opened (never the
/// key material or the raw value). Such an entry is kept as it is on disk until it is written or deleted, so that
/// restoring the right <c>install.key</c> recovers it.</para>
/// <para>In memory the values are held as <see cref="ProtectedInt"/>. A read never creates an entry; a write is
/// visible at once and marks the store dirty; <see cref="Flush"/> saves atomically if anything changed. Reads and
/// writes may come from any thread (one lock); <see cref="Flush"/> belongs to the main thread.</para>
/// </remarks>
public sealed class ProtectedPrefStore
{
    public const string FileName = "protected.json";
    public const string InstallKeyFileName = "install.key";
    internal const int FormatVersion = 1;
    private const string StoreName = "ProtectedPrefStore";
    private const int NonceBytes = 8;
    private const int BlobBytes = NonceBytes + sizeof(int);
    private const int TagBytes = 32;
    private static readonly byte[] MaskDomain = "harvester.protected.mask.v1\0"u8.ToArray();
    private static readonly byte[] TagDomain = "harvester.protected.tag.v1\0"u8.ToArray();

    internal const string TamperedProblem = "integrity check failed (edited outside the game, or written with another install key)";
    internal const string BadEncodingProblem = "bad encoding";
    internal const string NoKeyProblem = "cannot be decoded: there is no readable install key";
    internal const string LostKeyProblem = "cannot be verified: the install key was missing or unreadable when the store was opened";

    private readonly object gate = new();
    private readonly object flushGate = new();
    private readonly Dictionary<string, Slot> entries = new(StringComparer.Ordinal);
    private readonly List<string> tamperedKeys = new();
    private readonly StoreFile? file;
    private readonly InstallKeyFile? keyFile;
    private readonly byte[]? installKey;
    private bool installKeyUnsaved;
    private long version;
    private long savedVersion;

    /// <summary>Opens the store of a data directory (created at the first save), or a memory-only store when
    /// <paramref name="directory"/> is null. A missing install key is created (in memory now, on disk at the first
    /// save). Never throws for missing or unreadable files.</summary>
    public ProtectedPrefStore(string? directory, ILog log) : this(directory, log, readOnly: false)
    {
    }

    private ProtectedPrefStore(string? directory, ILog log, bool readOnly)
    {
        ArgumentNullException.ThrowIfNull(log);
        IsReadOnly = readOnly;
        if (directory is null)
        {
            installKey = InstallKeyFile.NewKey();
            return;
        }

        file = new StoreFile(directory, FileName, StoreName, log, readOnly);
        var loaded = file.Load<Dictionary<string, RawEntry>>(TryParse);
        var raw = loaded.Value ?? new Dictionary<string, RawEntry>(StringComparer.Ordinal);
        if (loaded.FromBackup && !readOnly) version = 1;

        keyFile = new InstallKeyFile(directory, InstallKeyFileName, StoreName, log);
        var state = keyFile.Load(readOnly, out installKey, out string keyProblem);
        string? keyLine = null;
        if (state != InstallKeyFile.State.Loaded)
        {
            string what = state == InstallKeyFile.State.Missing
                ? $"{keyFile.FilePath} is missing"
                : $"{keyFile.FilePath} is unreadable ({keyProblem}); {StoreFile.SetAside(keyFile.FilePath, readOnly)}";
            string consequence = raw.Count == 0
                ? ""
                : $"; the {raw.Count} entr{(raw.Count == 1 ? "y" : "ies")} of {file.FilePath} ({string.Join(", ", raw.Keys.Order(StringComparer.Ordinal))}) " +
                  (readOnly ? "cannot be decoded" : "cannot be verified and read as missing (their defaults) until the game writes them again");
            string action = readOnly ? " (read-only: no key created)" : "; a new install key is used";
            if (state == InstallKeyFile.State.Unreadable || raw.Count > 0) keyLine = $"{StoreName}: {what}{consequence}{action}.";
            if (!readOnly)
            {
                installKey = InstallKeyFile.NewKey();
                installKeyUnsaved = true;
            }
        }
        if (keyLine is not null) log.Warning(keyLine);

        foreach (var (key, entry) in raw)
        {
            string? problem;
            int value = 0;
            if (state != InstallKeyFile.State.Loaded) problem = readOnly ? NoKeyProblem : LostKeyProblem; // said in keyLine
            else if (entry.Problem is not null) problem = entry.Problem;
            else TryDecode(installKey!, key, entry, out value, out problem);

            if (problem is not null && keyLine is null)
            {
                tamperedKeys.Add(key);
                string what = problem == BadEncodingProblem
                    ? "has a bad encoding"
                    : "failed its integrity check (edited outside the game, or written with another install key)";
                log.Warning($"{StoreName}: entry \"{key}\" in {file.FilePath} {what}; it reads as missing (its default) until the game writes it again.");
            }
            entries[key] = problem is null ? new Slot(value, null, null) : new Slot(default, problem, entry.RawJson);
        }
    }

    /// <summary>Opens a data directory for reading only (<c>harvester save dump</c>): creates, moves and removes
    /// nothing, in particular no install key; without one, the entries are listed as undecodable.
    /// Writes throw <see cref="InvalidOperationException"/>.</summary>
    public static ProtectedPrefStore OpenReadOnly(string directory, ILog log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        return new ProtectedPrefStore(directory, log, readOnly: true);
    }

    /// <summary>Full path of the store file, or null for a memory-only store.</summary>
    public string? FilePath => file?.FilePath;

    /// <summary>Full path of the install key file, or null for a memory-only store.</summary>
    public string? InstallKeyPath => keyFile?.FilePath;

    public bool IsReadOnly { get; }

    /// <summary>Keys whose entries failed their integrity check or had a bad encoding when the store was opened:
    /// edits made outside the game. Entries that could not be checked for want of the install key are not listed.</summary>
    public IReadOnlyList<string> TamperedKeys => tamperedKeys;

    /// <summary>True when a change has not been written to disk yet.</summary>
    public bool IsDirty
    {
        get { lock (gate) return version != savedVersion; }
    }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return entries.TryGetValue(key, out var slot) && slot.Problem is null ? slot.Value : defaultValue;
        }
    }

    public void SetInt(string key, int value)
    {
        StorageText.CheckKey(key);
        ThrowIfReadOnly();
        lock (gate)
        {
            if (entries.TryGetValue(key, out var old) && old.Problem is null && old.Value == value) return;
            entries[key] = new Slot(value, null, null);
            version++;
        }
    }

    /// <summary>True when the key holds a readable value (false for a tampered or undecodable entry).</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return entries.TryGetValue(key, out var slot) && slot.Problem is null;
    }

    /// <summary>Removes the entry, readable or not; returns false when there was none.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfReadOnly();
        lock (gate)
        {
            if (!entries.Remove(key)) return false;
            version++;
            return true;
        }
    }

    /// <summary>All entries sorted by key (ordinal), with decoded values; an unreadable entry has a null value
    /// and its <see cref="PrefEntry.Problem"/>.</summary>
    public IReadOnlyList<PrefEntry> Snapshot()
    {
        lock (gate)
        {
            var list = new List<PrefEntry>(entries.Count);
            foreach (var (key, slot) in entries)
            {
                list.Add(slot.Problem is null
                    ? new PrefEntry(key, PrefKind.Int, (int)slot.Value)
                    : new PrefEntry(key, PrefKind.Int, null, slot.Problem));
            }
            list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            return list;
        }
    }

    /// <summary>
    /// Writes the install key (first save only) and the file if anything changed since the last save. Returns true
    /// when nothing is left unsaved. An I/O error is logged (once per streak) and leaves the store dirty, to be tried
    /// again at the next flush; it never throws. Main thread only.
    /// </summary>
    public bool Flush()
    {
        lock (flushGate)
        {
            long flushing;
            byte[] content;
            bool saveKey;
            lock (gate)
            {
                if (version == savedVersion) return true;
                flushing = version;
                if (file is null)
                {
                    savedVersion = flushing;
                    return true;
                }
                saveKey = installKeyUnsaved;
                content = Serialize();
            }

            // The key must be on disk before any file that needs it.
            if (saveKey)
            {
                if (!keyFile!.Save(installKey!)) return false;
                lock (gate) installKeyUnsaved = false;
            }
            if (!file.Save(content)) return false;
            lock (gate)
            {
                savedVersion = flushing;
                return version == savedVersion;
            }
        }
    }

    private void ThrowIfReadOnly()
    {
        if (IsReadOnly) throw new InvalidOperationException($"{StoreName} was opened read-only.");
    }

    // File form: { "version": 1, "entries": { "Coin": { "value": "<base64>", "tag": "<base64>" }, ... } }, keys sorted.
    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256 + entries.Count * 128);
        using (var writer = new Utf8JsonWriter(buffer, StorageText.WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("entries");
            var keys = entries.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            foreach (string key in keys)
            {
                var slot = entries[key];
                writer.WritePropertyName(key);
                if (slot.Problem is not null)
                {
                    writer.WriteRawValue(slot.RawJson!, skipInputValidation: true); // kept as found
                    continue;
                }
                Encode(installKey!, key, slot.Value, out string valueText, out string tagText);
                writer.WriteStartObject();
                writer.WriteString("value", valueText);
                writer.WriteString("tag", tagText);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
            writer.Flush();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    private static bool TryParse(byte[] content, out Dictionary<string, RawEntry>? result, out string problem) =>
        StoreEnvelope.TryRead<RawEntry>(content, FormatVersion, ReadEntry, out result, out problem);

    // A damaged entry is kept as found (so the right install key can still read it); only the file shape fails.
    private static bool ReadEntry(JsonElement element, out RawEntry entry, out string problem)
    {
        string? valueText = null, tagText = null;
        if (element.ValueKind == JsonValueKind.Object
            && element.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.String
            && element.TryGetProperty("tag", out var t) && t.ValueKind == JsonValueKind.String)
        {
            valueText = v.GetString();
            tagText = t.GetString();
        }
        entry = new RawEntry(valueText, tagText, element.GetRawText(), valueText is null ? BadEncodingProblem : null);
        problem = string.Empty;
        return true;
    }

    private static void Encode(byte[] installKey, string key, int value, out string valueText, out string tagText)
    {
        Span<byte> blob = stackalloc byte[BlobBytes];
        RandomNumberGenerator.Fill(blob[..NonceBytes]);
        Span<byte> mask = stackalloc byte[TagBytes];
        ComputeMask(installKey, key, blob[..NonceBytes], mask);
        BinaryPrimitives.WriteInt32LittleEndian(blob[NonceBytes..], value);
        for (int i = 0; i < sizeof(int); i++) blob[NonceBytes + i] ^= mask[i];

        Span<byte> tag = stackalloc byte[TagBytes];
        ComputeTag(installKey, key, value, tag);
        valueText = Convert.ToBase64String(blob);
        tagText = Convert.ToBase64String(tag);
    }

    private static bool TryDecode(byte[] installKey, string key, RawEntry entry, out int value, out string? problem)
    {
        value = 0;
        Span<byte> blob = stackalloc byte[BlobBytes + 3];
        Span<byte> tag = stackalloc byte[TagBytes + 3];
        if (!Convert.TryFromBase64String(entry.ValueText!, blob, out int blobLength) || blobLength != BlobBytes
            || !Convert.TryFromBase64String(entry.TagText!, tag, out int tagLength) || tagLength != TagBytes)
        {
            problem = BadEncodingProblem;
            return false;
        }

        Span<byte> mask = stackalloc byte[TagBytes];
        ComputeMask(installKey, key, blob[..NonceBytes], mask);
        for (int i = 0; i < sizeof(int); i++) blob[NonceBytes + i] ^= mask[i];
        int candidate = BinaryPrimitives.ReadInt32LittleEndian(blob.Slice(NonceBytes, sizeof(int)));

        Span<byte> expected = stackalloc byte[TagBytes];
        ComputeTag(installKey, key, candidate, expected);
        if (!CryptographicOperations.FixedTimeEquals(expected, tag[..TagBytes]))
        {
            problem = TamperedProblem;
            return false;
        }
        value = candidate;
        problem = null;
        return true;
    }

    private static void ComputeMask(byte[] installKey, string key, ReadOnlySpan<byte> nonce, Span<byte> destination)
    {
        int keyLength = Encoding.UTF8.GetByteCount(key);
        byte[] message = new byte[MaskDomain.Length + nonce.Length + keyLength];
        MaskDomain.CopyTo(message, 0);
        nonce.CopyTo(message.AsSpan(MaskDomain.Length));
        Encoding.UTF8.GetBytes(key, message.AsSpan(MaskDomain.Length + nonce.Length));
        HMACSHA256.HashData(installKey, message, destination);
    }

    private static void ComputeTag(byte[] installKey, string key, int value, Span<byte> destination)
    {
        int keyLength = Encoding.UTF8.GetByteCount(key);
        byte[] message = new byte[TagDomain.Length + sizeof(int) + keyLength + sizeof(int)];
        var span = message.AsSpan();
        TagDomain.CopyTo(span);
        span = span[TagDomain.Length..];
        BinaryPrimitives.WriteInt32LittleEndian(span, keyLength);
        span = span[sizeof(int)..];
        Encoding.UTF8.GetBytes(key, span);
        span = span[keyLength..];
        BinaryPrimitives.WriteInt32LittleEndian(span, value);
        HMACSHA256.HashData(installKey, message, destination);
    }

    private readonly record struct RawEntry(string? ValueText, string? TagText, string RawJson, string? Problem);

    private readonly record struct Slot(ProtectedInt Value, string? Problem, string? RawJson);
}
