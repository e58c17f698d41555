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
/// restoring the right <c>install.key</c> recovers it. A file in which no entry passes is set aside instead (its
/// backup is used when that one passes): it belongs to another key, and saving over it would lose it for good.</para>
/// <para>The install key has a backup copy, <c>install.key.bak</c>, which stands in for a missing or damaged key. A
/// key file that exists but cannot be opened is never replaced, and the store is not written in that run
/// (<see cref="WriteBlockedReason"/>).</para>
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

    private readonly object gate = new();
    private readonly Dictionary<string, Slot> entries = new(StringComparer.Ordinal);
    private readonly List<string> tamperedKeys = new();
    private readonly StoreFile? file;
    private readonly InstallKeyFile? keyFile;
    private byte[]? installKey;
    private bool installKeyUnsaved;
    private bool keyBackupUnsaved;

    /// <summary>Opens the store of a data directory (created at the first save), or a memory-only store when
    /// <paramref name="directory"/> is null. A missing install key is created (in memory now, on disk at the first
    /// save). Never throws for missing or unreadable files.</summary>
    public ProtectedPrefStore(string? directory, ILog log) : this(directory, log, readOnly: false)
    {
    }

    /// <param name="journalContent">The protected half of an unfinished save moment (see <see cref="SaveJournal"/>):
    /// newer than the file, so its entries replace the file's.</param>
    internal ProtectedPrefStore(string? directory, ILog log, bool readOnly, StoreDisk? disk = null, byte[]? journalContent = null, SaveFailures? failures = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        IsReadOnly = readOnly;
        // The install key goes to disk before any file that needs it; nothing is written while it is out of reach.
        Changes = new UnsavedChanges(gate, () => file is null ? [] : Serialize(),
            content => file is null || (WriteBlockedReason is null && file.Save(content)), SaveInstallKey);
        if (directory is null)
        {
            installKey = InstallKeyFile.NewKey();
            return;
        }

        file = new StoreFile(directory, FileName, StoreName, log, readOnly, disk, failures);
        var loaded = file.Load<Dictionary<string, RawEntry>>(TryParse);
        StartedMissing = loaded.Missing;
        var raw = loaded.Value ?? new Dictionary<string, RawEntry>(StringComparer.Ordinal);
        if (loaded.FromBackup && !readOnly) Changes.StartUnsaved();
        if (journalContent is not null && TryParse(journalContent, out var fromJournal, out _))
        {
            raw = fromJournal!;
            StartedMissing = false;
            if (!readOnly) Changes.StartUnsaved();
        }

        keyFile = new InstallKeyFile(directory, InstallKeyFileName, StoreName, log, disk, failures);
        var key = keyFile.Load(readOnly);
        installKey = key.Key;
        string? keyLine = OpenKey(key, raw, readOnly);
        if (keyLine is not null) log.Warning(keyLine);

        var decoded = Decode(raw, key.State);
        foreach (var (name, slot) in decoded)
        {
            if (slot.Problem is not null and not NoKeyProblem) EntryRejected(log, name, slot.Problem);
        }
        bool allRejected = installKey is not null && decoded.Count > 0 && decoded.Values.All(s => s.Problem is not null);
        if (allRejected && !readOnly && key.State != InstallKeyFile.State.Unreadable) decoded = SetAsideRejectedFile(decoded, log);
        foreach (var (name, slot) in decoded) entries[name] = slot;
    }

    /// <summary>Decides what the install key means for this run; returns the one log line about it, if any.</summary>
    private string? OpenKey(InstallKeyFile.KeyLoad key, Dictionary<string, RawEntry> raw, bool readOnly)
    {
        string keyPath = keyFile!.FilePath;
        switch (key.State)
        {
            case InstallKeyFile.State.Loaded:
                keyBackupUnsaved = !key.BackupCurrent && !readOnly;
                return null;
            case InstallKeyFile.State.Restored:
                installKeyUnsaved = !readOnly;
                return $"{StoreName}: {keyPath} {key.Problem}; using its backup {keyFile.BackupPath}" +
                    (readOnly ? " (read-only: nothing changed on disk)." : ", written back at the next save.");
            case InstallKeyFile.State.Unreadable:
                // The key may be fine and only out of reach (permissions): replacing it would lose every protected
                // value for good, so this run writes nothing that depends on it.
                WriteBlockedReason = $"the install key {keyPath} cannot be read ({key.Problem})";
                return $"{StoreName}: {keyPath} exists but cannot be read ({key.Problem}); it is never replaced. " +
                    (installKey is not null
                        ? $"The protected values are read with its backup {keyFile.BackupPath}"
                        : $"The {raw.Count} protected entr{(raw.Count == 1 ? "y" : "ies")} cannot be decoded (they read as their defaults)") +
                    (readOnly ? "." : $", and {Path.GetFileName(file!.FilePath)} is not written in this run.");
        }

        // Missing or lost: no key at all.
        if (readOnly)
        {
            return raw.Count == 0 && key.State == InstallKeyFile.State.Missing
                ? null
                : $"{StoreName}: {keyPath} {key.Problem}; the {raw.Count} entr{(raw.Count == 1 ? "y" : "ies")} of {file!.FilePath} cannot be decoded (read-only: no key created).";
        }
        installKey = InstallKeyFile.NewKey();
        installKeyUnsaved = true;
        keyBackupUnsaved = true;
        if (raw.Count == 0 && key.State == InstallKeyFile.State.Missing) return null; // a fresh install
        if (raw.Count == 0) return $"{StoreName}: {keyPath} {key.Problem}; a new install key is used.";
        // Entries nobody can verify any more: kept aside for a key that may turn up, never written over.
        string line = $"{StoreName}: {keyPath} {key.Problem}; a new install key is used, and the {raw.Count} entr{(raw.Count == 1 ? "y" : "ies")} " +
            $"of {file!.FilePath} ({string.Join(", ", raw.Keys.Order(StringComparer.Ordinal))}), which cannot be verified without the old key, " +
            $"are set aside: {StoreFile.SetAside(file.FilePath, readOnly: false)}; starting with default values.";
        raw.Clear();
        return line;
    }

    private Dictionary<string, Slot> Decode(Dictionary<string, RawEntry> raw, InstallKeyFile.State keyState)
    {
        var slots = new Dictionary<string, Slot>(raw.Count, StringComparer.Ordinal);
        foreach (var (name, entry) in raw)
        {
            string? problem;
            int value = 0;
            if (installKey is null || keyState is InstallKeyFile.State.Missing or InstallKeyFile.State.Lost) problem = NoKeyProblem;
            else if (entry.Problem is not null) problem = entry.Problem;
            else TryDecode(installKey, name, entry, out value, out problem);
            slots[name] = problem is null ? new Slot(value, null, null) : new Slot(default, problem, entry.RawJson);
        }
        return slots;
    }

    /// <summary>
    /// Not one entry passes with this install key: the file belongs to another key (or was wholly rewritten).
    /// Writing over it would destroy what the right key could still read, so it is moved aside, and its backup is
    /// used when that one passes.
    /// </summary>
    private Dictionary<string, Slot> SetAsideRejectedFile(Dictionary<string, Slot> rejected, ILog log)
    {
        string whereItWent = StoreFile.SetAside(file!.FilePath, readOnly: false);
        var backupRaw = file.LoadBackup<Dictionary<string, RawEntry>>(TryParse);
        var backup = backupRaw is null ? null : Decode(backupRaw, InstallKeyFile.State.Loaded);
        bool backupGood = backup is not null && backup.Count > 0 && backup.Values.Any(s => s.Problem is null);
        string keys = string.Join(", ", rejected.Keys.Order(StringComparer.Ordinal));
        log.Warning($"{StoreName}: none of the {rejected.Count} entries of {file.FilePath} ({keys}) passes its integrity check " +
            $"with the install key {keyFile!.FilePath}; {whereItWent}; " +
            (backupGood ? $"using the values of its backup {file.BackupPath}." : "starting with default values."));
        if (!backupGood) return new Dictionary<string, Slot>(StringComparer.Ordinal);
        Changes.StartUnsaved();
        return backup!;
    }

    /// <summary>The one place where a stored entry is found tampered with (or undecodable) at load.</summary>
    private void EntryRejected(ILog log, string key, string problem)
    {
        tamperedKeys.Add(key);
        string what = problem == BadEncodingProblem
            ? "has a bad encoding"
            : "failed its integrity check (edited outside the game, or written with another install key)";
        log.Warning($"{StoreName}: entry \"{key}\" in {file!.FilePath} {what}; it reads as missing (its default) until the game writes it again.");
    }

    /// <summary>Neither the file nor its backup existed when the store was opened.</summary>
    internal bool StartedMissing { get; }

    /// <summary>Why this store must not be written in this run (an install key that exists but cannot be read);
    /// null when it may be.</summary>
    public string? WriteBlockedReason { get; private set; }

    /// <summary>Why the last save failed, for the player; null when it succeeded.</summary>
    internal string? FailureReason => WriteBlockedReason ?? keyFile?.FailureReason ?? file?.FailureReason;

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
    public bool IsDirty => Changes.IsDirty;

    /// <summary>The change count and the capture-and-commit of saves.</summary>
    internal UnsavedChanges Changes { get; }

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
            Changes.Add();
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
        return Changes.Remove(entries, key);
    }

    /// <summary>All entries sorted by key (ordinal), with decoded values; an unreadable entry has a null value
    /// and its <see cref="PrefEntry.Problem"/>.</summary>
    public IReadOnlyList<PrefEntry> Snapshot()
    {
        lock (gate)
        {
            return entries.OrderBy(static e => e.Key, StringComparer.Ordinal)
                .Select(static e => e.Value.Problem is null
                    ? new PrefEntry(e.Key, PrefKind.Int, (int)e.Value.Value)
                    : new PrefEntry(e.Key, PrefKind.Int, null, e.Value.Problem))
                .ToList();
        }
    }

    /// <summary>
    /// Writes the install key (first save only) and the file if anything changed since the last save. Returns true
    /// when nothing is left unsaved. An I/O error is logged (once per kind) and leaves the store dirty, to be tried
    /// again at the next flush; it never throws. Main thread only.
    /// </summary>
    public bool Flush() => Changes.Flush();

    /// <summary>Puts the install key (and its backup copy) on disk when they are not yet: the key must be there
    /// before any file that needs it. False when it could not be written, or must not be.</summary>
    internal bool SaveInstallKey()
    {
        if (file is null) return true;
        if (WriteBlockedReason is not null) return false;
        bool saveKey, saveBackup;
        lock (gate)
        {
            saveKey = installKeyUnsaved;
            saveBackup = keyBackupUnsaved;
        }
        if (saveKey)
        {
            if (!keyFile!.Save(installKey!)) return false;
            lock (gate) installKeyUnsaved = false;
        }
        if (saveBackup)
        {
            if (!keyFile!.SaveBackup(installKey!)) return false;
            lock (gate) keyBackupUnsaved = false;
        }
        return true;
    }

    private void ThrowIfReadOnly()
    {
        if (IsReadOnly) throw new InvalidOperationException($"{StoreName} was opened read-only.");
    }

    // File form: { "version": 1, "entries": { "Coin": { "value": "<base64>", "tag": "<base64>" }, ... } }, keys sorted.
    private byte[] Serialize() => StoreEnvelope.Write(entries, FormatVersion, 128, WriteEntry);

    private void WriteEntry(Utf8JsonWriter writer, string key, Slot slot)
    {
        if (slot.Problem is not null)
        {
            writer.WriteRawValue(slot.RawJson!, skipInputValidation: true); // kept as found
            return;
        }
        Encode(installKey!, key, slot.Value, out string valueText, out string tagText);
        writer.WriteStartObject();
        writer.WriteString("value", valueText);
        writer.WriteString("tag", tagText);
        writer.WriteEndObject();
    }

    /// <summary>True when the bytes are a store file this build reads.</summary>
    internal static bool IsReadableContent(byte[] content, out string problem) => TryParse(content, out _, out problem);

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
