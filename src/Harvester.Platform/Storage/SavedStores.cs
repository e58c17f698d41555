using Harvester.Platform.Diagnostics;

namespace Harvester.Platform.Storage;

/// <summary>
/// Both stores of a data directory and their save moment: at most once per frame (and at once on pause, focus
/// loss and quit) everything changed since the last moment is written, so that the files on disk always hold one
/// moment of play: coins, upgrade levels and level progress together.
/// </summary>
/// <remarks>
/// The coins live in the protected store and some price-carrying levels (blade rotation, local market) in the
/// plain one, so no order of the two files is safe on its own: protected first can leave an upgrade paid and
/// missing, plain first one present and unpaid. When both change in one moment the moment goes to
/// <see cref="SaveJournal"/> first; a moment that touches one store is one atomic file write and needs none.
/// A failed write leaves everything in memory and is tried again a little later (at once on pause, focus loss
/// and quit); nothing is written while the protected store must not be.
/// </remarks>
public sealed class SavedStores
{
    /// <summary>Frames between two attempts after a failed save (about half a second at 60 frames a second).</summary>
    internal const int RetryFrames = 30;

    private readonly SaveJournal? journal;
    private bool journalOnDisk;
    private int retryCountdown;

    private SavedStores(PrefStore prefs, ProtectedPrefStore protectedPrefs, SaveJournal? journal, bool journalOnDisk)
    {
        Prefs = prefs;
        ProtectedPrefs = protectedPrefs;
        this.journal = journal;
        this.journalOnDisk = journalOnDisk;
        Problem = protectedPrefs.WriteBlockedReason;
    }

    public PrefStore Prefs { get; }
    public ProtectedPrefStore ProtectedPrefs { get; }

    /// <summary>Why progress cannot be saved at the moment (the disk is full, the folder is read-only, the install
    /// key cannot be read, ...); null while saves succeed.</summary>
    public string? Problem { get; private set; }

    /// <summary>Raised when a save moment is about to write (something changed and no retry wait is running), with
    /// both stores as they will be written.</summary>
    public event Action? Writing;

    /// <summary>Set by whoever told the player about <see cref="Problem"/>, so that they are told once per run.</summary>
    public bool PlayerTold { get; set; }

    /// <summary>Opens both stores of a data directory, completing an interrupted save moment; memory-only stores when
    /// <paramref name="directory"/> is null. Never throws for missing or unreadable files.</summary>
    public static SavedStores Open(string? directory, ILog log) => Open(directory, log, StoreDisk.Real);

    internal static SavedStores Open(string? directory, ILog log, StoreDisk disk)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (directory is null) return new SavedStores(new PrefStore(null, log), new ProtectedPrefStore(null, log), null, false);

        // One failure record for every file: a full disk is one log line, not one per file.
        var failures = new SaveFailures();
        var journal = new SaveJournal(directory, log, disk, failures);
        var moment = journal.Load(readOnly: false);
        bool keyExisted = File.Exists(Path.Combine(directory, ProtectedPrefStore.InstallKeyFileName))
            || File.Exists(Path.Combine(directory, ProtectedPrefStore.InstallKeyFileName + ".bak"));
        var prefs = new PrefStore(directory, log, readOnly: false, disk, moment?.Prefs, failures);
        var protectedPrefs = new ProtectedPrefStore(directory, log, readOnly: false, disk, moment?.Protected, failures);
        LogReset(prefs, protectedPrefs, keyExisted, log);
        return new SavedStores(prefs, protectedPrefs, journal, moment is not null);
    }

    /// <summary>Opens a data directory for reading only (<c>harvester save dump</c>): an interrupted save moment is
    /// shown as it will load, and nothing on disk is created, moved or removed.</summary>
    public static SavedStores OpenReadOnly(string directory, ILog log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        var moment = new SaveJournal(directory, log).Load(readOnly: true);
        return new SavedStores(
            new PrefStore(directory, log, readOnly: true, journalContent: moment?.Prefs),
            new ProtectedPrefStore(directory, log, readOnly: true, journalContent: moment?.Protected),
            null, false);
    }

    // A fresh install has no files; files that disappear later take progress with them, and that must be said.
    private static void LogReset(PrefStore prefs, ProtectedPrefStore protectedPrefs, bool keyExisted, ILog log)
    {
        if (protectedPrefs.StartedMissing && keyExisted)
        {
            log.Warning($"Saves: {protectedPrefs.FilePath} and its backup are missing although the install key exists; " +
                "coins, upgrade levels and level progress start from their defaults.");
        }
        if (prefs.StartedMissing && !protectedPrefs.StartedMissing)
        {
            log.Warning($"Saves: {prefs.FilePath} and its backup are missing although {ProtectedPrefStore.FileName} exists; " +
                "settings and counters start from their defaults.");
        }
    }

    /// <summary>True when a change has not reached the disk yet.</summary>
    public bool IsDirty => Prefs.IsDirty || ProtectedPrefs.IsDirty;

    /// <summary>
    /// The save moment. With <paramref name="urgent"/> false (the end of a frame) a moment that follows a failed one
    /// waits <see cref="RetryFrames"/> calls; urgent (pause, focus loss, quit) always tries. Returns true when
    /// nothing is left unsaved. Never throws for I/O trouble. Main thread only.
    /// </summary>
    public bool Save(bool urgent)
    {
        if (!IsDirty) return true;
        if (!urgent && retryCountdown > 0)
        {
            retryCountdown--;
            return false;
        }
        Writing?.Invoke();
        if (SaveNow())
        {
            retryCountdown = 0;
            Problem = null;
            return true;
        }
        retryCountdown = RetryFrames;
        Problem = ProtectedPrefs.FailureReason ?? journal?.FailureReason ?? Prefs.FailureReason ?? "the save did not finish";
        return false;
    }

    private bool SaveNow()
    {
        if (journal is null) return Prefs.Flush() & ProtectedPrefs.Flush();
        // Writing the plain store alone would put a moment on disk whose protected half is missing.
        if (ProtectedPrefs.WriteBlockedReason is not null) return false;

        bool prefsDirty = Prefs.IsDirty;
        bool protectedDirty = ProtectedPrefs.IsDirty;
        if (!journalOnDisk && !(prefsDirty && protectedDirty))
        {
            if (prefsDirty) return Prefs.Flush();
            return ProtectedPrefs.Flush();
        }

        if (!ProtectedPrefs.SaveInstallKey()) return false;
        var prefs = Prefs.Capture();
        var protectedPart = ProtectedPrefs.Capture();
        if (!journal.Save(prefs.Content, protectedPart.Content)) return false;
        journalOnDisk = true;
        if (!ProtectedPrefs.Commit(protectedPart.Content, protectedPart.Version)) return false;
        if (!Prefs.Commit(prefs.Content, prefs.Version)) return false;
        if (journal.Delete()) journalOnDisk = false;
        return true;
    }
}
