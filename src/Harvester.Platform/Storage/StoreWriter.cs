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
/// <para>Outcomes and log lines go back to the main thread through <see cref="TakeOutcome"/> and the
/// <see cref="HandedBackLog"/>; nothing here raises into the game.</para>
/// </remarks>
internal sealed class StoreWriter : IDisposable
{
    /// <summary>One store's file content as captured by the main thread, with the change count it reflects.</summary>
    internal readonly record struct Half(byte[] Content, long Version);

    /// <summary>A moment handed over: each changed store's half (null when that store did not change), numbered in
    /// the order they were taken.</summary>
    internal sealed record Moment(long Number, Half? Prefs, Half? Protected);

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

    // Writer side only.
    private Half? unfinishedPrefs;
    private Half? unfinishedProtected;
    private byte[]? lastPrefs;
    private byte[]? lastProtected;
    private bool journalOnDisk;

    internal StoreWriter(PrefStore prefs, ProtectedPrefStore protectedPrefs, SaveJournal journal, HandedBackLog log, SaveWriting mode, bool journalOnDisk)
    {
        this.prefs = prefs;
        this.protectedPrefs = protectedPrefs;
        this.journal = journal;
        this.log = log;
        this.mode = mode;
        this.journalOnDisk = journalOnDisk;
    }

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
            waiting = waiting is null ? moment : Merge(waiting, moment);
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
                moment = waiting;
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

    private static Moment Merge(Moment older, Moment newer) =>
        new(newer.Number, newer.Prefs ?? older.Prefs, newer.Protected ?? older.Protected);

    private Outcome Write(Moment handed)
    {
        var p = handed.Prefs ?? unfinishedPrefs;
        var q = handed.Protected ?? unfinishedProtected;
        if (p is null && q is null) return new Outcome(handed.Number, true, -1, -1, null);
        if (p is { } pHalf) lastPrefs = pHalf.Content;
        if (q is { } qHalf) lastProtected = qHalf.Content;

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
        unfinishedPrefs = p;
        unfinishedProtected = q;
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
            if (p is { } onlyPrefs) return prefs.Changes.Write(onlyPrefs.Content);
            return protectedPrefs.SaveInstallKey() && protectedPrefs.Changes.Write(q!.Value.Content);
        }

        // A journal holds both halves; the one this moment did not change is as last handed over (or, before any
        // moment held it, as the store is: it has not changed since it was loaded).
        byte[] prefsContent = p?.Content ?? (lastPrefs ??= prefs.Changes.Capture().Content);
        byte[] protectedContent = q?.Content ?? (lastProtected ??= protectedPrefs.Changes.Capture().Content);
        if (!protectedPrefs.SaveInstallKey()) return false;
        if (!journal.Save(prefsContent, protectedContent, protectedPrefs.InstallIdentity!, ProtectedPrefStore.MomentOf(protectedContent))) return false;
        journalOnDisk = true;
        if (!protectedPrefs.Changes.Write(protectedContent)) return false;
        if (!prefs.Changes.Write(prefsContent)) return false;
        if (journal.Delete()) journalOnDisk = false;
        return true;
    }
}
