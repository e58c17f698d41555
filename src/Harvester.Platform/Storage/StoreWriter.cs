namespace Harvester.Platform.Storage;

/// <summary>
/// The disk side of the save moments: one writer of the stores' own that puts the moments the main thread hands it
/// on disk in order, with the journal and atomic-file protocol of <see cref="SavedStores"/>.
/// </summary>
/// <remarks>
/// <para>At most one moment waits: a newer one replaces it, taking over the halves it does not have (a store that did
/// not change since is still as the waiting moment captured it), so the disk only ever holds moments the game had.</para>
/// <para>A moment that fails stays here as unfinished and is merged into the next one the same way, so a later moment
/// that changed one store never goes to disk without the other store's unwritten half. The writer itself never
/// retries: the main thread hands a new (possibly empty) moment when it wants another attempt.</para>
/// <para>The content travels in buffers of <see cref="Contents"/>, each with one owner at a time: the main thread while it
/// captures, then the moment handed over (or waiting), then this writer, which keeps the newest content of each store
/// (an unfinished half and the journal's other half are that content) and gives back the one it replaces. A moment
/// replaced while it waits gives back the halves the newer one brings. So a buffer goes back to the pool only once
/// nothing can write or read it, and steady play makes no new one.</para>
/// <para>Outcomes and log lines go back to the main thread through <see cref="TakeOutcome"/> and the
/// <see cref="HandedBackLog"/>; nothing here raises into the game.</para>
/// </remarks>
internal sealed class StoreWriter : IDisposable
{
    /// <summary>One store's file content as captured by the main thread, with the change count it reflects. The buffer
    /// is the holder's: handing the half over hands the buffer over.</summary>
    internal readonly record struct Half(StoreContent Content, long Version);

    /// <summary>A moment handed over: each changed store's half (null when that store did not change), numbered in
    /// the order they were taken.</summary>
    internal readonly record struct Moment(long Number, Half? Prefs, Half? Protected);

    /// <summary>What became of a moment: on success the versions now on disk (-1 for a store it did not hold).</summary>
    internal readonly record struct Outcome(long Number, bool Succeeded, long PrefsVersion, long ProtectedVersion, string? FailureReason);

    private readonly object gate = new();
    private readonly PrefStore prefs;
    private readonly ProtectedPrefStore protectedPrefs;
    private readonly SaveJournal journal;
    private readonly HandedBackLog log;
    private readonly SaveWriting mode;
    private readonly Queue<Outcome> outcomes = new();
    private Moment? waiting;
    private bool busy;
    private bool closing;
    private bool threadEnded;
    private Thread? thread;

    // Writer side only: each store's newest content (the writer's buffer until a newer half replaces it) and, while it
    // is unfinished (a moment that failed), the change count it reflects.
    private StoreContent? lastPrefs;
    private StoreContent? lastProtected;
    private long? unfinishedPrefs;
    private long? unfinishedProtected;
    private bool journalOnDisk;

    /// <param name="contentCapacity">The bytes each content buffer starts with: room for the stores' moments.</param>
    internal StoreWriter(PrefStore prefs, ProtectedPrefStore protectedPrefs, SaveJournal journal, HandedBackLog log, SaveWriting mode, bool journalOnDisk,
        int contentCapacity = 4096)
    {
        Contents = new ContentPool(contentCapacity);
        this.prefs = prefs;
        this.protectedPrefs = protectedPrefs;
        this.journal = journal;
        this.log = log;
        this.mode = mode;
        this.journalOnDisk = journalOnDisk;
    }

    /// <summary>The buffers the moments' content is captured into: rent one per changed store, capture, hand it over
    /// in the moment, and touch it no more.</summary>
    internal ContentPool Contents { get; }

    /// <summary>Raised on the writer's thread when it starts writing a moment, with the number of the newest moment it
    /// holds. Handlers must be quick and must not touch the game.</summary>
    internal event Action<long>? Starting;

    /// <summary>Hands a moment over; returns at once (after writing it, inline). Main thread.</summary>
    internal void Submit(Moment moment)
    {
        if (mode == SaveWriting.Inline)
        {
            var outcome = Write(moment);
            lock (gate) outcomes.Enqueue(outcome);
            return;
        }
        lock (gate)
        {
            if (closing && !ThreadRunning)
            {
                // A moment after the writer has ended (a focus change after quit): written here, nothing is lost.
                outcomes.Enqueue(Write(moment));
                return;
            }
            waiting = waiting is { } older ? Merge(older, moment) : moment;
            if (thread is null && !closing)
            {
                // Started with the first moment: a run that saves nothing has no writer thread. A background thread, so
                // that a stalled disk never keeps the process alive past the bounded wait at quit.
                thread = new Thread(Run) { IsBackground = true, Name = "Harvester saves" };
                thread.Start();
            }
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>The oldest outcome not yet taken. Main thread.</summary>
    internal bool TakeOutcome(out Outcome outcome)
    {
        lock (gate) return outcomes.TryDequeue(out outcome);
    }

    /// <summary>Waits until every moment handed over has been written or has failed; false when
    /// <paramref name="timeout"/> ran out first.</summary>
    internal bool WaitIdle(TimeSpan timeout)
    {
        lock (gate)
        {
            if (timeout == Timeout.InfiniteTimeSpan)
            {
                while (waiting is not null || busy) Monitor.Wait(gate);
                return true;
            }
            long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
            while (waiting is not null || busy)
            {
                long left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(gate, TimeSpan.FromMilliseconds(left));
            }
            return true;
        }
    }

    /// <summary>Lets the writer finish what it holds and end; waits at most <paramref name="timeout"/> for it.</summary>
    internal void Close(TimeSpan timeout)
    {
        Thread? running;
        lock (gate)
        {
            closing = true;
            running = thread;
            Monitor.PulseAll(gate);
        }
        running?.Join(timeout);
    }

    public void Dispose() => Close(TimeSpan.Zero);

    private bool ThreadRunning => thread is not null && !threadEnded;

    private void Run()
    {
        while (true)
        {
            Moment moment;
            lock (gate)
            {
                while (waiting is null && !closing) Monitor.Wait(gate);
                if (waiting is null)
                {
                    threadEnded = true;
                    Monitor.PulseAll(gate);
                    return;
                }
                moment = waiting.Value;
                waiting = null;
                busy = true;
            }
            var outcome = Write(moment);
            lock (gate)
            {
                outcomes.Enqueue(outcome);
                busy = false;
                Monitor.PulseAll(gate);
            }
        }
    }

    // The newer moment takes over the halves it lacks; the older halves it replaces are nobody's any more.
    private Moment Merge(Moment older, Moment newer)
    {
        if (newer.Prefs is not null && older.Prefs is { } oldPrefs) Contents.GiveBack(oldPrefs.Content);
        if (newer.Protected is not null && older.Protected is { } oldProtected) Contents.GiveBack(oldProtected.Content);
        return new(newer.Number, newer.Prefs ?? older.Prefs, newer.Protected ?? older.Protected);
    }

    /// <summary>Takes a handed half into the writer's keeping (giving back the content it replaces), or, for a store the
    /// moment did not change, the unfinished half of an earlier moment.</summary>
    private Half? Take(Half? handed, ref StoreContent? last, long? unfinished)
    {
        if (handed is { } half)
        {
            if (last is not null) Contents.GiveBack(last);
            last = half.Content;
            return half;
        }
        return unfinished is { } version ? new Half(last!, version) : null;
    }

    private Outcome Write(Moment handed)
    {
        var p = Take(handed.Prefs, ref lastPrefs, unfinishedPrefs);
        var q = Take(handed.Protected, ref lastProtected, unfinishedProtected);
        if (p is null && q is null) return new Outcome(handed.Number, true, -1, -1, null);

        try
        {
            Starting?.Invoke(handed.Number);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            log.Error($"Saves: a watcher of the save moments failed ({e.GetType().Name}: {e.Message}); the moment is written all the same.");
        }

        bool written;
        try
        {
            written = WriteFiles(p, q);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The files' own failures are values; anything else is a fault of ours, told once per moment.
            log.Error($"Saves: the save moment failed ({e.GetType().Name}: {e.Message}); both stores stay in memory and the save is tried again later.");
            written = false;
        }

        if (written)
        {
            unfinishedPrefs = null;
            unfinishedProtected = null;
            return new Outcome(handed.Number, true, p?.Version ?? -1, q?.Version ?? -1, null);
        }
        unfinishedPrefs = p?.Version;
        unfinishedProtected = q?.Version;
        string reason = protectedPrefs.FailureReason ?? journal.FailureReason ?? prefs.FailureReason ?? "the save did not finish";
        return new Outcome(handed.Number, false, -1, -1, reason);
    }

    /// <remarks>
    /// The coins live in the protected store and some price-carrying levels in the plain one, so no order of the two
    /// files is safe on its own. A moment that changes one store is one atomic file write; one that changes both (or
    /// follows a journal still on disk) goes to <see cref="SaveJournal"/> first.
    /// </remarks>
    private bool WriteFiles(Half? p, Half? q)
    {
        if (!journalOnDisk && (p is null || q is null))
        {
            if (p is { } onlyPrefs) return prefs.Changes.Write(onlyPrefs.Content.Memory);
            return protectedPrefs.SaveInstallKey() && protectedPrefs.Changes.Write(q!.Value.Content.Memory);
        }

        // A journal holds both halves; the one this moment did not change is as last handed over (or, before any
        // moment held it, as the store is: it has not changed since it was loaded).
        var prefsContent = (p?.Content ?? (lastPrefs ??= CaptureAsLoaded(prefs.Changes))).Memory;
        var protectedContent = (q?.Content ?? (lastProtected ??= CaptureAsLoaded(protectedPrefs.Changes))).Memory;
        if (!protectedPrefs.SaveInstallKey()) return false;
        if (!journal.Save(prefsContent.Span, protectedContent.Span, protectedPrefs.InstallIdentity!, ProtectedPrefStore.MomentOf(protectedContent))) return false;
        journalOnDisk = true;
        if (!protectedPrefs.Changes.Write(protectedContent)) return false;
        if (!prefs.Changes.Write(prefsContent)) return false;
        if (journal.Delete()) journalOnDisk = false;
        return true;
    }

    // Kept only once whole: a capture that fails leaves no half-written last content behind.
    private StoreContent CaptureAsLoaded(UnsavedChanges store)
    {
        var content = Contents.Rent();
        try
        {
            store.Capture(content);
            return content;
        }
        catch
        {
            Contents.GiveBack(content);
            throw;
        }
    }
}
