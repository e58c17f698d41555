using System.Buffers.Binary;
using System.Buffers.Text;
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
/// <para>Beside the entries the file names the install key it was saved with (<c>"install"</c>, a digest of the key),
/// carries a moment number that grows with every save (<c>"moment"</c>) and a seal over the moment and every entry
/// (<c>"seal"</c>). A file of another install is set aside before any entry is judged (its backup is used when that
/// one belongs): saving over it would lose it for good, and it is no edit of the player's. In a file of this install,
/// a seal that fails while every entry passes (an entry removed, added or copied back), or a file older than the
/// moment the plain store recorded, is an edit (<see cref="StoreTampering"/>). Files of older builds have none of
/// these members: they belong unless no entry passes, and are sealed at the next save.</para>
/// <para>The install key has a backup copy, <c>install.key.bak</c>, which stands in for a missing or damaged key, and
/// for a key file holding another install's key when the store was saved with the backup's. A key file that exists
/// but cannot be opened is never replaced, and the store is not written in that run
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
    private static readonly byte[] SealDomain = "harvester.protected.seal.v1\0"u8.ToArray();
    private const string MomentMember = "moment";
    private const string SealMember = "seal";
    private const string InstallMember = "install";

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
    private bool keyBackupKept;
    private long moment;
    private long savedMoment;
    private string? installIdentity;
    private readonly EnvelopeWriter<Slot> envelope;
    // The seal of the content being written (under the lock), from a keyed hash kept for the run.
    private IncrementalHash? sealing;
    private IncrementalHash? sealHash;
    private byte[]? sealHashKey;
    private long sealMoment;

    /// <summary>Opens the store of a data directory (created at the first save), or a memory-only store when
    /// <paramref name="directory"/> is null. A missing install key is created (in memory now, on disk at the first
    /// save). Never throws for missing or unreadable files.</summary>
    public ProtectedPrefStore(string? directory, ILog log) : this(directory, log, readOnly: false)
    {
    }

    /// <param name="journal">An unfinished save moment (see <see cref="SaveJournal"/>): newer than the file, so its
    /// protected half replaces the file's when it belongs to this install (<see cref="JournalVerdict"/>).</param>
    /// <param name="recordedMoment">The moment number the plain store was last written beside: a protected file
    /// older than that was put back by hand.</param>
    internal ProtectedPrefStore(string? directory, ILog log, bool readOnly, StoreDisk? disk = null, SaveJournal.Moment? journal = null,
        SaveFailures? failures = null, long recordedMoment = 0)
    {
        ArgumentNullException.ThrowIfNull(log);
        IsReadOnly = readOnly;
        // The install key goes to disk before any file that needs it; nothing is written while it is out of reach.
        envelope = new EnvelopeWriter<Slot>(FormatVersion, WriteEntry, WriteMembers);
        Changes = new UnsavedChanges(gate, Serialize, WriteFile, SaveInstallKey);
        if (directory is null)
        {
            installKey = InstallKeyFile.NewKey();
            return;
        }

        file = new StoreFile(directory, FileName, StoreName, log, readOnly, disk, failures);
        var loaded = file.Load<RawFile>(TryParse);
        StartedMissing = loaded.Missing;
        var stored = loaded.Value ?? RawFile.None();
        var source = loaded.FromBackup ? Source.Backup : Source.File;
        if (loaded.FromBackup && !readOnly) Changes.StartUnsaved();

        keyFile = new InstallKeyFile(directory, InstallKeyFileName, StoreName, log, disk, failures);
        var key = keyFile.Load(readOnly);
        installKey = key.Key;
        string? keyLine = ChooseKey(key, stored, journal, readOnly);
        if (keyLine is not null) log.Warning(keyLine);

        if (journal is not null)
        {
            var (verdict, why, half) = JudgeJournal(journal, stored, key.State);
            JournalVerdict = verdict;
            JournalRefusal = why;
            if (verdict == JournalUse.Taken)
            {
                // Another install's file under the journal would be copied over this install's backup at the next save.
                if (source == Source.File && stored.Present && !BelongsTo(stored, installKey!))
                {
                    log.Warning($"{StoreName}: {file.FilePath} belongs to another install key than {keyFile.FilePath}; " +
                        $"{StoreFile.SetAside(file.FilePath, readOnly)}; the unfinished save moment stands in for it.");
                }
                stored = half!;
                source = Source.Journal;
                StartedMissing = false;
                if (!readOnly) Changes.StartUnsaved();
            }
        }

        foreach (var (name, slot) in Judge(stored, source, key.State, recordedMoment, log)) entries[name] = slot;
        // Room for the keys play adds (the first coins, a level's progress): none makes an array in a save moment.
        entries.EnsureCapacity(entries.Count + PrefStore.SpareEntries);
        envelope.Reserve(entries.Count + PrefStore.SpareEntries);
        // Another install's numbers mean nothing here; a backup that stood in for it has raised the moment already.
        long found = foreignSetAside ? 0 : stored.Moment ?? 0;
        moment = Math.Max(moment, Math.Max(Math.Max(found, recordedMoment), journal?.Number ?? 0));
        savedMoment = Math.Max(source == Source.File ? found : 0, recordedMoment);
        // Made now, so that not even the first save moment of a run makes it.
        if (!readOnly && installKey is not null)
        {
            KeyedSealHash();
            _ = InstallIdentityUnlocked;
        }
    }

    /// <summary>The file loaded was another install's and was set aside at load.</summary>
    private bool foreignSetAside;

    /// <summary>Where the entries judged at load came from.</summary>
    private enum Source
    {
        File,
        /// <summary>The backup copy, standing in for a missing or unreadable file: the game's own fall-back.</summary>
        Backup,
        /// <summary>An unfinished save moment: the game's own fall-back too.</summary>
        Journal,
    }

    /// <summary>What became of an unfinished save moment found at load.</summary>
    internal enum JournalUse
    {
        /// <summary>There was none.</summary>
        None,
        /// <summary>It belongs to these saves: both stores are taken from it.</summary>
        Taken,
        /// <summary>It belongs to another install or is older than the protected file: set aside.</summary>
        Refused,
        /// <summary>It cannot be judged in this run (the install key cannot be read): left on disk as it is.</summary>
        Deferred,
    }

    /// <summary>What became of the unfinished save moment handed to the constructor.</summary>
    internal JournalUse JournalVerdict { get; }

    /// <summary>Why the journal was not taken, for its log line; null when it was.</summary>
    internal string? JournalRefusal { get; }

    /// <summary>
    /// A key file that reads none of the entries while its backup reads them holds another install's key (copied in
    /// from another machine): the backup's key is the right one, and it is never overwritten by the other.
    /// </summary>
    private string? ChooseKey(InstallKeyFile.KeyLoad key, RawFile stored, SaveJournal.Moment? journal, bool readOnly)
    {
        if (key.State == InstallKeyFile.State.Loaded && key.OtherBackupKey is { } backupKey)
        {
            // Judged by the file's entries; without any, by the journal's.
            var judged = stored;
            if (judged.Entries.Count == 0 && journal is not null && TryParse(journal.Protected, out var half, out _)) judged = half!;
            if (!BelongsTo(judged, key.Key!))
            {
                if (BelongsTo(judged, backupKey) && judged.Present)
                {
                    CryptographicOperations.ZeroMemory(key.Key!);
                    installKey = backupKey;
                    installKeyUnsaved = !readOnly;
                    string where = StoreFile.SetAside(keyFile!.FilePath, readOnly);
                    return $"{StoreName}: {keyFile.FilePath} holds another install key: {file!.FilePath} was not saved with it " +
                        $"but with its backup {keyFile.BackupPath}; the backup's key is used, and the other key is {where}" +
                        (readOnly ? "." : "; the right key is written back at the next save.");
                }
                // Neither key reads the store: whichever is right, the backup is not overwritten by a key that fails it.
                keyBackupKept = true;
            }
            CryptographicOperations.ZeroMemory(backupKey);
        }
        return OpenKey(key, stored.Entries, readOnly);
    }

    /// <summary>Whether an unfinished save moment belongs to these saves: saved with this install's key, and not older
    /// than the protected file.</summary>
    private (JournalUse Verdict, string? Why, RawFile? Half) JudgeJournal(SaveJournal.Moment journal, RawFile stored, InstallKeyFile.State keyState)
    {
        if (!TryParse(journal.Protected, out var half, out string problem)) return (JournalUse.Refused, "its protected half is unreadable: " + problem, null);
        if (keyState == InstallKeyFile.State.Unreadable && installKey is null)
            return (JournalUse.Deferred, "the install key cannot be read to tie it to this install; it is left for the next launch", null);
        if (installKey is null || keyState is InstallKeyFile.State.Missing or InstallKeyFile.State.Lost)
            return (JournalUse.Refused, "there is no install key to tie it to this install", null);
        if (journal.Install is { } install && !string.Equals(install, InstallIdentity, StringComparison.Ordinal))
            return (JournalUse.Refused, "it was saved with another install key", null);
        if (!BelongsTo(half!, installKey)) return (JournalUse.Refused, "its protected half was saved with another install key", null);
        long carried = journal.Number ?? half!.Moment ?? 0;
        if (stored.Moment is { } onDisk && carried < onDisk && BelongsTo(stored, installKey))
            return (JournalUse.Refused, $"it carries moment {carried}, older than the moment {onDisk} of {FileName}", null);
        return (JournalUse.Taken, null, half);
    }

    /// <summary>
    /// Judges the entries loaded: a store of another install key (see <see cref="BelongsTo"/>) is set aside before any
    /// entry is judged (never a detection); in a store of this key, an entry that fails is an edit, and so
    /// is a seal that fails or a file older than the plain store saw (<see cref="StoreTampering"/>).
    /// </summary>
    private Dictionary<string, Slot> Judge(RawFile stored, Source source, InstallKeyFile.State keyState, long recordedMoment, ILog log)
    {
        var decoded = Decode(stored.Entries, keyState);
        bool checkable = installKey is not null && keyState is not (InstallKeyFile.State.Missing or InstallKeyFile.State.Lost);
        if (!checkable) return decoded;
        // Another install's file is told by the install it names (in an older build's file, by no entry passing).
        bool foreign = stored.Install is { } install
            ? !string.Equals(install, InstallIdentity, StringComparison.Ordinal)
            : decoded.Count > 0 && decoded.Values.All(s => s.Problem is not null);
        if (foreign)
        {
            // With an unreadable key nothing is written in this run: the file stays as it is, unjudged.
            if (keyState == InstallKeyFile.State.Unreadable) return decoded;
            foreignSetAside = true;
            return SetAsideForeignFile(decoded, source, stored.Install is not null, log);
        }
        JudgeEntries(decoded, log);
        JudgeSeal(stored, source, decoded, recordedMoment, log);
        return decoded;
    }

    private void JudgeEntries(Dictionary<string, Slot> decoded, ILog log)
    {
        foreach (var (name, slot) in decoded.OrderBy(static e => e.Key, StringComparer.Ordinal))
        {
            if (slot.Problem is not null) EntryRejected(log, name, slot.Problem);
        }
    }

    /// <summary>The seal over the whole file and its moment number: an entry removed, added or put back from an older
    /// save breaks the seal, and a whole older file put back carries a moment older than the plain store's record.
    /// A file of an older build has neither; it is sealed at the next save. Judged only when every entry passes: an
    /// entry that fails is the edit, and the seal fails with it.</summary>
    private void JudgeSeal(RawFile stored, Source source, Dictionary<string, Slot> decoded, long recordedMoment, ILog log)
    {
        if (!stored.Present || decoded.Values.Any(s => s.Problem is not null)) return;
        string? problem = null;
        if (stored.Seal is null && stored.Moment is null)
        {
            if (source == Source.File && recordedMoment > 0) problem = "has lost its seal (the plain store was saved beside a sealed one)";
            else if (!IsReadOnly) Changes.StartUnsaved(); // an older build's file: sealed at the next save, nobody flagged
        }
        else if (stored.Seal is null || stored.Moment is null || !SealMatches(stored, installKey!))
        {
            problem = "fails its seal: an entry was removed, added or copied back from another save";
        }
        else if (source == Source.File && stored.Moment < recordedMoment)
        {
            problem = $"is an older copy put back (it holds moment {stored.Moment}, the plain store was saved at moment {recordedMoment})";
        }
        if (problem is null) return;
        StoreTampering = problem;
        log.Warning($"{StoreName}: {file!.FilePath} {problem}; the values that pass are used.");
    }

    /// <summary>Set when the protected file as a whole was edited outside the game (see <see cref="JudgeSeal"/>):
    /// what was found, in words; null otherwise.</summary>
    public string? StoreTampering { get; private set; }

    /// <summary>Whether a store file was saved with <paramref name="key"/>: by the install it names; a file of an older
    /// build names none, and then belongs unless none of its entries passes. An empty stand-in belongs to any key.</summary>
    private static bool BelongsTo(RawFile stored, byte[] key)
    {
        if (stored.Install is { } install) return string.Equals(install, InstallKeyFile.IdentityOf(key), StringComparison.Ordinal);
        var (passing, checkable) = CountPassing(stored.Entries, key);
        return checkable == 0 || passing > 0;
    }

    /// <summary>How many well-formed entries pass with <paramref name="key"/>, of how many well-formed ones.</summary>
    private static (int Passing, int Checkable) CountPassing(Dictionary<string, RawEntry> raw, byte[] key)
    {
        int passing = 0, checkable = 0;
        foreach (var (name, entry) in raw)
        {
            if (entry.Problem is not null) continue;
            checkable++;
            if (TryDecode(key, name, entry, out _, out _)) passing++;
        }
        return (passing, checkable);
    }

    /// <summary>Decides what the install key means for this run; returns the one log line about it, if any.</summary>
    private string? OpenKey(InstallKeyFile.KeyLoad key, Dictionary<string, RawEntry> raw, bool readOnly)
    {
        string keyPath = keyFile!.FilePath;
        switch (key.State)
        {
            case InstallKeyFile.State.Loaded:
                keyBackupUnsaved = !key.BackupCurrent && !readOnly && !keyBackupKept;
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
            slots[name] = problem is null ? new Slot(value, null, null) : new Slot(default, problem, entry.RawJson, entry.ValueText, entry.TagText);
        }
        return slots;
    }

    /// <summary>
    /// Not one entry passes with this install key: the file belongs to another key (restored from another machine, or
    /// wholly rewritten). Writing over it would destroy what the right key could still read, so it is moved aside, and
    /// its backup is used when that one passes. Nothing here is a detection: the player did not edit a value.
    /// </summary>
    private Dictionary<string, Slot> SetAsideForeignFile(Dictionary<string, Slot> rejected, Source source, bool named, ILog log)
    {
        string keys = string.Join(", ", rejected.Keys.Order(StringComparer.Ordinal));
        string what = source == Source.Backup ? $"its backup {file!.BackupPath}" : file!.FilePath;
        string head = $"{StoreName}: {what} belongs to another install key than {keyFile!.FilePath} (" +
            (named ? "it names another install" : $"none of its {rejected.Count} entries passes its integrity check") +
            $"), so its entries ({keys}) are not judged";
        if (source == Source.Backup)
        {
            // The file itself was unreadable and already set aside; the backup stays for a key that may read it.
            log.Warning(head + "; starting with default values.");
            return new Dictionary<string, Slot>(StringComparer.Ordinal);
        }

        string whereItWent = StoreFile.SetAside(file.FilePath, IsReadOnly);
        var backupRaw = file.LoadBackup<RawFile>(TryParse);
        var backup = backupRaw is null || !BelongsTo(backupRaw, installKey!) ? null : Decode(backupRaw.Entries, InstallKeyFile.State.Loaded);
        bool backupGood = backup is not null && backup.Count > 0 && backup.Values.Any(s => s.Problem is null);
        log.Warning($"{head}; {whereItWent}; " +
            (backupGood ? $"using the values of its backup {file.BackupPath}." : "starting with default values."));
        if (!backupGood) return new Dictionary<string, Slot>(StringComparer.Ordinal);
        if (!IsReadOnly) Changes.StartUnsaved();
        // The backup is the game's own copy: used, never judged as a replay; an entry edited in it is still an edit.
        JudgeEntries(backup!, log);
        JudgeSeal(backupRaw!, Source.Backup, backup!, 0, log);
        moment = Math.Max(moment, backupRaw!.Moment ?? 0);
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

    public bool IsReadOnly { get; }

    /// <summary>Keys whose entries failed their integrity check or had a bad encoding when the store was opened:
    /// edits made outside the game. Entries that could not be checked for want of the install key, and the entries of
    /// another install's file, are not listed.</summary>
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

    /// <summary>The moment number of the content last known on disk in <c>protected.json</c>: what the plain store
    /// records beside it, so that a protected file older than that is known to be put back.</summary>
    internal long SavedMoment => Interlocked.Read(ref savedMoment);

    private bool WriteFile(ReadOnlyMemory<byte> content)
    {
        if (file is null) return true;
        if (WriteBlockedReason is not null || !file.Save(content.Span)) return false;
        long written = MomentOf(content);
        if (written > Interlocked.Read(ref savedMoment)) Interlocked.Exchange(ref savedMoment, written);
        return true;
    }

    /// <summary>A name of the install key that tells installs apart (the journal carries it); null without a key.</summary>
    internal string? InstallIdentity
    {
        get
        {
            lock (gate) return installKey is null ? null : InstallIdentityUnlocked;
        }
    }

    private string InstallIdentityUnlocked => installIdentity ??= InstallKeyFile.IdentityOf(installKey!);

    // File form: { "version": 1, "entries": { "Coin": { "value": "<base64>", "tag": "<base64>" }, ... },
    //   "moment": 12, "seal": "<base64>" }, keys sorted. The seal is HMAC-SHA256(install key, "seal" domain + moment +
    //   every entry's key name, value and tag as written), so no entry can be removed, added or put back alone.
    private void Serialize(StoreContent into)
    {
        if (file is null) return;
        sealMoment = Interlocked.Increment(ref moment);
        sealing = installKey is null ? null : KeptSeal(sealMoment);
        try
        {
            envelope.Write(entries, into);
        }
        catch
        {
            if (sealing is not null) DiscardSeal(sealing);
            throw;
        }
        finally
        {
            sealing = null;
        }
    }

    private void WriteMembers(Utf8JsonWriter writer)
    {
        if (installKey is not null) writer.WriteString("install"u8, InstallIdentityUnlocked);
        writer.WriteNumber("moment"u8, sealMoment);
        if (sealing is null) return;
        Span<byte> hash = stackalloc byte[TagBytes];
        sealing.GetHashAndReset(hash);
        Span<byte> text = stackalloc byte[Base64.GetMaxEncodedToUtf8Length(TagBytes)];
        Base64.EncodeToUtf8(hash, text, out _, out int length);
        writer.WriteString("seal"u8, text[..length]);
    }

    private void WriteEntry(Utf8JsonWriter writer, string key, Slot slot)
    {
        if (slot.Problem is not null)
        {
            writer.WriteRawValue(slot.RawJson!, skipInputValidation: true); // kept as found
            if (sealing is not null) FeedSeal(sealing, key, slot.ValueText, slot.TagText);
            return;
        }
        Span<byte> valueText = stackalloc byte[ValueTextBytes];
        Span<byte> tagText = stackalloc byte[TagTextBytes];
        Encode(installKey!, key, slot.Value, valueText, tagText);
        writer.WriteStartObject();
        writer.WriteString("value"u8, valueText);
        writer.WriteString("tag"u8, tagText);
        writer.WriteEndObject();
        if (sealing is not null) FeedSeal(sealing, key, valueText, tagText);
    }

    // Base64 of the blob and of the tag, as written.
    private const int ValueTextBytes = (BlobBytes + 2) / 3 * 4;
    private const int TagTextBytes = (TagBytes + 2) / 3 * 4;

    /// <summary>The run's keyed hash, started for a seal of <paramref name="momentNumber"/>.</summary>
    private IncrementalHash KeptSeal(long momentNumber)
    {
        var hash = KeyedSealHash();
        AppendSealStart(hash, momentNumber);
        return hash;
    }

    private IncrementalHash KeyedSealHash()
    {
        if (sealHash is null || !ReferenceEquals(sealHashKey, installKey))
        {
            sealHash?.Dispose();
            sealHash = IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, installKey!);
            sealHashKey = installKey;
        }
        return sealHash;
    }

    // A seal left half fed by a failed write must not start the next one.
    private static void DiscardSeal(IncrementalHash hash)
    {
        Span<byte> unused = stackalloc byte[TagBytes];
        hash.GetHashAndReset(unused);
    }

    private static IncrementalHash StartSeal(byte[] installKey, long momentNumber)
    {
        var hash = IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, installKey);
        AppendSealStart(hash, momentNumber);
        return hash;
    }

    private static void AppendSealStart(IncrementalHash hash, long momentNumber)
    {
        hash.AppendData(SealDomain);
        Span<byte> number = stackalloc byte[sizeof(long)];
        BinaryPrimitives.WriteInt64LittleEndian(number, momentNumber);
        hash.AppendData(number);
    }

    // A badly encoded entry counts by its name only: it reads as missing whatever it holds.
    private static void FeedSeal(IncrementalHash hash, string key, string? valueText, string? tagText)
    {
        FeedText(hash, key);
        if (valueText is null || tagText is null)
        {
            hash.AppendData([0]);
            return;
        }
        hash.AppendData([1]);
        FeedText(hash, valueText);
        FeedText(hash, tagText);
    }

    // The same bytes as the text overload, for the value and tag just encoded (ASCII).
    private static void FeedSeal(IncrementalHash hash, string key, ReadOnlySpan<byte> valueText, ReadOnlySpan<byte> tagText)
    {
        FeedText(hash, key);
        hash.AppendData([1]);
        FeedUtf8(hash, valueText);
        FeedUtf8(hash, tagText);
    }

    private static void FeedUtf8(IncrementalHash hash, ReadOnlySpan<byte> utf8)
    {
        Span<byte> count = stackalloc byte[sizeof(int)];
        BinaryPrimitives.WriteInt32LittleEndian(count, utf8.Length);
        hash.AppendData(count);
        hash.AppendData(utf8);
    }

    private static void FeedText(IncrementalHash hash, string text)
    {
        int count = Encoding.UTF8.GetByteCount(text);
        // Names, values and tags are short: no garbage for them in a save moment.
        Span<byte> buffer = count <= 256 ? stackalloc byte[sizeof(int) + 256] : new byte[sizeof(int) + count];
        BinaryPrimitives.WriteInt32LittleEndian(buffer, count);
        Encoding.UTF8.GetBytes(text, buffer[sizeof(int)..]);
        hash.AppendData(buffer[..(sizeof(int) + count)]);
    }

    private static bool SealMatches(RawFile stored, byte[] installKey)
    {
        Span<byte> found = stackalloc byte[TagBytes + 3];
        if (!Convert.TryFromBase64String(stored.Seal!, found, out int length) || length != TagBytes) return false;
        using var hash = StartSeal(installKey, stored.Moment!.Value);
        foreach (string name in stored.Entries.Keys.Order(StringComparer.Ordinal))
        {
            var entry = stored.Entries[name];
            FeedSeal(hash, name, entry.ValueText, entry.TagText);
        }
        Span<byte> expected = stackalloc byte[TagBytes];
        hash.GetHashAndReset(expected);
        return CryptographicOperations.FixedTimeEquals(expected, found[..TagBytes]);
    }

    /// <summary>The moment number of a store file's content (0 when it has none or is unreadable).</summary>
    /// <remarks>For content this build wrote (the writer learns the number at every write): a forward read of the top
    /// level that skips the entries, with no document, dictionary or string made.</remarks>
    internal static long MomentOf(ReadOnlyMemory<byte> content)
    {
        var reader = new Utf8JsonReader(content.Span, new JsonReaderOptions { MaxDepth = StorageText.ReaderOptions.MaxDepth });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return 0;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool isMoment = reader.ValueTextEquals("moment"u8);
                if (!reader.Read()) return 0;
                if (isMoment) return reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long number) ? number : 0;
                reader.Skip();
            }
        }
        catch (JsonException)
        {
        }
        return 0;
    }

    /// <summary>True when the bytes are a store file this build reads.</summary>
    internal static bool IsReadableContent(ReadOnlyMemory<byte> content, out string problem) => TryParse(content, out _, out problem);

    private static bool TryParse(ReadOnlyMemory<byte> content, out RawFile? result, out string problem)
    {
        result = null;
        long? fileMoment = null;
        string? seal = null, install = null;
        if (!StoreEnvelope.TryRead<RawEntry>(content, FormatVersion, ReadEntry, out var raw, out problem, root =>
            {
                if (root.TryGetProperty(MomentMember, out var m) && m.TryGetInt64(out long n)) fileMoment = n;
                if (root.TryGetProperty(SealMember, out var t) && t.ValueKind == JsonValueKind.String) seal = t.GetString();
                if (root.TryGetProperty(InstallMember, out var i) && i.ValueKind == JsonValueKind.String) install = i.GetString();
            }))
        {
            return false;
        }
        result = new RawFile(raw!, fileMoment, seal, install);
        return true;
    }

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

    private static void Encode(byte[] installKey, string key, int value, Span<byte> valueText, Span<byte> tagText)
    {
        Span<byte> blob = stackalloc byte[BlobBytes];
        RandomNumberGenerator.Fill(blob[..NonceBytes]);
        Span<byte> mask = stackalloc byte[TagBytes];
        ComputeMask(installKey, key, blob[..NonceBytes], mask);
        BinaryPrimitives.WriteInt32LittleEndian(blob[NonceBytes..], value);
        for (int i = 0; i < sizeof(int); i++) blob[NonceBytes + i] ^= mask[i];

        Span<byte> tag = stackalloc byte[TagBytes];
        ComputeTag(installKey, key, value, tag);
        Base64.EncodeToUtf8(blob, valueText, out _, out _);
        Base64.EncodeToUtf8(tag, tagText, out _, out _);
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
        int length = MaskDomain.Length + nonce.Length + keyLength;
        // Key names are short: a save moment makes no array for them.
        Span<byte> message = length <= MessageStackBytes ? stackalloc byte[MessageStackBytes] : new byte[length];
        message = message[..length];
        MaskDomain.CopyTo(message);
        nonce.CopyTo(message[MaskDomain.Length..]);
        Encoding.UTF8.GetBytes(key, message[(MaskDomain.Length + nonce.Length)..]);
        HMACSHA256.HashData(installKey, message, destination);
    }

    private static void ComputeTag(byte[] installKey, string key, int value, Span<byte> destination)
    {
        int keyLength = Encoding.UTF8.GetByteCount(key);
        int length = TagDomain.Length + sizeof(int) + keyLength + sizeof(int);
        Span<byte> message = length <= MessageStackBytes ? stackalloc byte[MessageStackBytes] : new byte[length];
        message = message[..length];
        var span = message;
        TagDomain.CopyTo(span);
        span = span[TagDomain.Length..];
        BinaryPrimitives.WriteInt32LittleEndian(span, keyLength);
        span = span[sizeof(int)..];
        Encoding.UTF8.GetBytes(key, span);
        span = span[keyLength..];
        BinaryPrimitives.WriteInt32LittleEndian(span, value);
        HMACSHA256.HashData(installKey, message, destination);
    }

    private const int MessageStackBytes = 256;

    private readonly record struct RawEntry(string? ValueText, string? TagText, string RawJson, string? Problem);

    private readonly record struct Slot(ProtectedInt Value, string? Problem, string? RawJson, string? ValueText = null, string? TagText = null);

    /// <summary>A parsed store file: its entries as found, with its moment number and seal (null in a file of an older
    /// build). <see cref="Present"/> is false for the empty stand-in of a missing file.</summary>
    private sealed record RawFile(Dictionary<string, RawEntry> Entries, long? Moment, string? Seal, string? Install, bool Present = true)
    {
        public static RawFile None() => new(new Dictionary<string, RawEntry>(StringComparer.Ordinal), null, null, null, Present: false);
    }
}
