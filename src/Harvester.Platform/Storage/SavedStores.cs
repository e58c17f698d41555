using Harvester.Platform.Diagnostics;

namespace Harvester.Platform.Storage;

/// <summary>
/// Both stores of a data directory and their save moment: at most once per frame (and at once on pause, focus
/// loss and quit) everything changed since the last moment is taken and handed to the stores' writer, so that the
/// files on disk always hold one moment of play: coins, upgrade levels and level progress together.
/// </summary>
/// <remarks>
/// The frame only captures what each changed store will write (its file content); <see cref="StoreWriter"/> does the
/// disk work, on its own thread unless <see cref="SaveWriting.Inline"/>, and hands the outcome back to the next save
/// moment. A failed write leaves everything in memory and is tried again a little later (at once on pause, focus
/// loss and quit); nothing is written while the protected store must not be.
/// </remarks>
public sealed class SavedStores : IDisposable
{
    /// <summary>Frames between two attempts after a failed save (about half a second at 60 frames a second).</summary>
    internal const int RetryFrames = 30;

    /// <summary>How long pause, focus loss and quit wait for the latest moment to reach the disk (and the writer
    /// to end, at quit). <see cref="Timeout.InfiniteTimeSpan"/> waits until it is there: a headless run, whose files
    /// must be the same however the writer thread was scheduled, and which must not end while its writer still
    /// writes in the data directory.</summary>
    public TimeSpan UrgentWait
    {
        get => urgentWait;
        set
        {
            if (value < TimeSpan.Zero && value != Timeout.InfiniteTimeSpan)
                throw new ArgumentOutOfRangeException(nameof(value), "A wait is zero or longer, or infinite.");
            urgentWait = value;
        }
    }

    private TimeSpan urgentWait = TimeSpan.FromSeconds(5);

    private readonly StoreWriter? writer;
    private readonly HandedBackLog? fileLog;
    private readonly ILog log;
    private int retryCountdown;
    private long handedPrefsVersion;
    private long handedProtectedVersion;
    private long lastMoment;
    private bool retryPending;
    private bool waitTimedOut;

    private SavedStores(PrefStore prefs, ProtectedPrefStore protectedPrefs, ILog log, StoreWriter? writer = null, HandedBackLog? fileLog = null)
    {
        Prefs = prefs;
        ProtectedPrefs = protectedPrefs;
        this.log = log;
        this.writer = writer;
        this.fileLog = fileLog;
        Problem = protectedPrefs.WriteBlockedReason;
        if (writer is not null) writer.Starting += number => WriteStarting?.Invoke(number);
    }

    public PrefStore Prefs { get; }

    /// <summary>The stores' writer (null for memory-only stores), for tests that hand it moments themselves.</summary>
    internal StoreWriter? Writer => writer;

    public ProtectedPrefStore ProtectedPrefs { get; }

    /// <summary>Why progress cannot be saved at the moment (the disk is full, the folder is read-only, the install
    /// key cannot be read, ...); null while saves succeed.</summary>
    public string? Problem
    {
        get => problem;
        private set
        {
            bool found = problem is null && value is not null;
            problem = value;
            if (found) ProblemFound?.Invoke();
        }
    }

    private string? problem;

    /// <summary>Raised on the main thread when saves start failing (<see cref="Problem"/> goes from null to a reason);
    /// a problem found while the stores open is there before anyone can listen, so read <see cref="Problem"/> too.</summary>
    public event Action? ProblemFound;

    /// <summary>Raised on the main thread when a save moment is taken (something changed and no retry wait is
    /// running), with both stores as they will be written and the moment's number.</summary>
    public event Action<long>? Writing;

    /// <summary>Raised on the writer's thread when it starts writing a moment, with the number of the newest moment
    /// it holds (a moment replaced while it waited is never written by itself). Handlers must be quick, thread-safe,
    /// and leave the game alone.</summary>
    public event Action<long>? WriteStarting;

    /// <summary>Set by whoever told the player about <see cref="Problem"/>, so that they are told once per run.</summary>
    public bool PlayerTold { get; set; }

    /// <summary>Opens both stores of a data directory, completing an interrupted save moment; memory-only stores when
    /// <paramref name="directory"/> is null. Never throws for missing or unreadable files.</summary>
    public static SavedStores Open(string? directory, ILog log, SaveWriting writing = SaveWriting.Background) =>
        Open(directory, log, StoreDisk.Real, writing);

    internal static SavedStores Open(string? directory, ILog log, StoreDisk disk, SaveWriting writing = SaveWriting.Inline)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (directory is null) return new SavedStores(new PrefStore(null, log), new ProtectedPrefStore(null, log), log);

        // The files' own lines reach the game's log from the main thread, in order, whichever thread wrote them.
        var fileLog = new HandedBackLog(log);
        // One failure record for every file: a full disk is one log line, not one per file.
        var failures = new SaveFailures();
        var journal = new SaveJournal(directory, fileLog, disk, failures);
        bool keyExisted = File.Exists(Path.Combine(directory, ProtectedPrefStore.InstallKeyFileName))
            || File.Exists(Path.Combine(directory, ProtectedPrefStore.InstallKeyFileName + ".bak"));
        var (prefs, protectedPrefs, journalOnDisk) = OpenStores(directory, fileLog, readOnly: false, journal, disk, failures);
        fileLog.PassOn();
        LogReset(prefs, protectedPrefs, keyExisted, log);
        var writer = new StoreWriter(prefs, protectedPrefs, journal, fileLog, writing, journalOnDisk, ContentCapacity(prefs, protectedPrefs));
        return new SavedStores(prefs, protectedPrefs, log, writer, fileLog);
    }

    /// <summary>Opens both stores, taking an unfinished save moment from the journal when it belongs to them. The
    /// protected store judges the journal (it knows the install key); the plain store takes its half only then.
    /// <c>JournalOnDisk</c>: a journal stays on disk (taken, or left for a later launch).</summary>
    private static (PrefStore Prefs, ProtectedPrefStore Protected, bool JournalOnDisk) OpenStores(string directory, ILog log, bool readOnly,
        SaveJournal journal, StoreDisk? disk = null, SaveFailures? failures = null)
    {
        var moment = journal.Load(readOnly);
        var prefs = new PrefStore(directory, log, readOnly, disk, failures);
        var protectedPrefs = new ProtectedPrefStore(directory, log, readOnly, disk, moment, failures, prefs.RecordedProtectedMoment);
        switch (protectedPrefs.JournalVerdict)
        {
            case ProtectedPrefStore.JournalUse.Taken:
                journal.Taken(readOnly);
                prefs.TakeJournal(moment!.Prefs);
                break;
            case ProtectedPrefStore.JournalUse.Refused:
                journal.Refuse(protectedPrefs.JournalRefusal!, readOnly);
                break;
        }
        prefs.ProtectedMoment = () => protectedPrefs.SavedMoment;
        bool onDisk = protectedPrefs.JournalVerdict is ProtectedPrefStore.JournalUse.Taken or ProtectedPrefStore.JournalUse.Deferred;
        return (prefs, protectedPrefs, onDisk);
    }

    /// <summary>Opens a data directory for reading only (<c>harvester save dump</c>): an interrupted save moment is
    /// shown as it will load, and nothing on disk is created, moved or removed.</summary>
    public static SavedStores OpenReadOnly(string directory, ILog log)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(log);
        var (prefs, protectedPrefs, _) = OpenStores(directory, log, readOnly: true, new SaveJournal(directory, log));
        return new SavedStores(prefs, protectedPrefs, log);
    }

    /// <summary>Room for twice the larger store file as it is now: its moments fit without a buffer growing in play.</summary>
    private static int ContentCapacity(PrefStore prefs, ProtectedPrefStore protectedPrefs)
    {
        long largest = Math.Max(FileLength(prefs.FilePath), FileLength(protectedPrefs.FilePath));
        return (int)Math.Min(StoreFile.MaxFileBytes, Math.Max(4096, 2 * largest));
    }

    private static long FileLength(string? path)
    {
        if (path is null) return 0;
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? info.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 0;
        }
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

    /// <summary>True when a change has not reached the disk yet (as far as the writer has told).</summary>
    public bool IsDirty => Prefs.IsDirty || ProtectedPrefs.IsDirty;

    /// <summary>
    /// The save moment. With <paramref name="urgent"/> false (the end of a frame) the changed stores are captured and
    /// handed to the writer, and a moment that follows a failed one waits <see cref="RetryFrames"/> calls; urgent
    /// (pause, focus loss, quit) always tries and then waits (at most <see cref="UrgentWait"/>) until the moment is on
    /// disk. Returns true when nothing is known to be left unsaved. Never throws for I/O trouble. Main thread only.
    /// </summary>
    public bool Save(bool urgent)
    {
        if (writer is null) return SaveInMemory();
        TakeOutcomes();
        if (!IsDirty) return true;
        if (!urgent && retryCountdown > 0)
        {
            retryCountdown--;
            return false;
        }
        if (ProtectedPrefs.WriteBlockedReason is not null)
        {
            // Writing the plain store alone would put a moment on disk whose protected half is missing.
            Writing?.Invoke(++lastMoment);
            retryCountdown = RetryFrames;
            Problem = ProtectedPrefs.FailureReason;
            return false;
        }

        Hand();
        if (urgent) WaitForWriter(UrgentWait);
        TakeOutcomes();
        return !IsDirty;
    }

    /// <summary>Waits until every moment handed over is on disk (or has failed) and takes the outcomes, so that the
    /// files and <see cref="Problem"/> are settled at a frame boundary. For tests and tools; the game only waits on
    /// pause, focus loss and quit. Main thread.</summary>
    public void Settle()
    {
        if (writer is null) return;
        writer.WaitIdle(Timeout.InfiniteTimeSpan);
        TakeOutcomes();
    }

    /// <summary>Ends the writer after the moment it holds, waiting for it at most <see cref="UrgentWait"/>.</summary>
    public void Dispose()
    {
        writer?.Close(UrgentWait);
        fileLog?.PassOn();
    }

    private bool SaveInMemory()
    {
        if (!IsDirty) return true;
        Writing?.Invoke(++lastMoment);
        return Prefs.Flush() & ProtectedPrefs.Flush();
    }

    private void Hand()
    {
        long prefsVersion = Prefs.Changes.Version;
        long protectedVersion = ProtectedPrefs.Changes.Version;
        bool prefsChanged = prefsVersion != handedPrefsVersion;
        bool protectedChanged = protectedVersion != handedProtectedVersion;
        // Nothing new and no failure to retry: the latest moment is already with the writer.
        if (!prefsChanged && !protectedChanged && !retryPending) return;

        long number = ++lastMoment;
        Writing?.Invoke(number);
        // Captured into the writer's buffers: a moment of steady play makes no new array.
        StoreWriter.Half? prefsHalf = null, protectedHalf = null;
        try
        {
            if (prefsChanged) prefsHalf = Capture(Prefs.Changes);
            if (protectedChanged) protectedHalf = Capture(ProtectedPrefs.Changes);
        }
        catch
        {
            if (prefsHalf is { } captured) writer!.Contents.GiveBack(captured.Content);
            throw;
        }
        if (prefsHalf is { } p) handedPrefsVersion = p.Version;
        if (protectedHalf is { } q) handedProtectedVersion = q.Version;
        retryPending = false;
        writer!.Submit(new StoreWriter.Moment(number, prefsHalf, protectedHalf));
    }

    private StoreWriter.Half Capture(UnsavedChanges store)
    {
        var content = writer!.Contents.Rent();
        try
        {
            return new StoreWriter.Half(content, store.Capture(content));
        }
        catch
        {
            writer.Contents.GiveBack(content);
            throw;
        }
    }

    private void WaitForWriter(TimeSpan timeout)
    {
        if (writer!.WaitIdle(timeout))
        {
            waitTimedOut = false;
            return;
        }
        if (waitTimedOut) return; // one line per stall, not per pause
        waitTimedOut = true;
        log.Warning($"Saves: the latest save moment is not on disk after {timeout.TotalSeconds:0} s (a slow or stalled disk); " +
            "the game goes on and the writer keeps at it.");
    }

    private void TakeOutcomes()
    {
        fileLog!.PassOn();
        while (writer!.TakeOutcome(out var outcome))
        {
            if (outcome.Succeeded)
            {
                if (outcome.PrefsVersion >= 0) Prefs.Changes.MarkSaved(outcome.PrefsVersion);
                if (outcome.ProtectedVersion >= 0) ProtectedPrefs.Changes.MarkSaved(outcome.ProtectedVersion);
                retryPending = false;
                retryCountdown = 0;
                Problem = null;
            }
            else
            {
                // The writer keeps the failed halves and merges them into the next moment handed over.
                retryPending = true;
                retryCountdown = RetryFrames;
                Problem = outcome.FailureReason;
            }
        }
    }
}
