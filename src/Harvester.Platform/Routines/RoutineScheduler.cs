using System.Collections;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Routines;

/// <summary>
/// Resumes routines at their moments: frame waits and timed waits after the frame hooks, end-of-frame
/// waits at the end of the frame. A routine runs at once up to its first wait when started. Routines in a
/// timed wait sleep in a queue ordered by their waking moment and cost nothing until it comes; the routines
/// of one frame are resumed in the order they were started, asleep or not.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine engine;
    // Awake routines (waiting a frame, a condition, another routine or the end of the frame), in start order.
    private readonly List<Routine> running = new();
    private List<Routine> endOfFrame = new();
    private List<Routine> endOfFrameBatch = new();
    private bool removedAny;
    // Detached records that have ended, waiting to leave the end-of-frame lists, and those ready for reuse.
    private readonly List<Routine> ended = new();
    private readonly Stack<Routine> spare = new();

    // The clocks the timed waits are read against: game time and real time summed over the frames, in the
    // same double sums a per-routine count would make; clockFrame is the last frame summed in.
    private readonly SleepQueue gameSleepers = new();
    private readonly SleepQueue realSleepers = new();
    private readonly List<Routine> fallingAsleep = new();
    private readonly List<Routine> waking = new();
    private readonly List<Routine> rejoining = new();
    private readonly List<Routine> merged = new();
    private double gameClock;
    private double realClock;
    private long clockFrame;
    private long orders;
    private int live;

    // Frame times are floats; without a tolerance 100 frames of 0.02 s would fall short of 2 s.
    private const double TimeTolerance = 1e-5;

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    /// <summary>Routines that have not ended.</summary>
    public int Count => live;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        Begin(r);
        return r;
    }

    /// <summary>
    /// Starts a routine that nobody stops or waits for by hand (it still ends with its component): it runs
    /// exactly as one from <see cref="Start"/>, and its record is reused once it has ended, so that routines
    /// started again and again (one per cut crop, say) allocate nothing of their own.
    /// </summary>
    public void Run(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine r;
        if (spare.Count > 0)
        {
            r = spare.Pop();
            r.Reuse(owner, body);
        }
        else
        {
            r = new Routine(owner, body);
        }
        r.Detached = true;
        if (!Begin(r)) ended.Add(r);
    }

    /// <summary>
    /// Makes ready, before play, for <paramref name="routines"/> more routines from <see cref="Run"/> at once than
    /// are running now: spare records and room in every list and queue they pass through, so that starting them
    /// allocates nothing. Asking again when as many are spare does nothing.
    /// </summary>
    public void Reserve(int routines)
    {
        while (spare.Count < routines) spare.Push(new Routine(null!, null!) { IsRunning = false, Detached = true });
        int most = live + routines;
        running.EnsureCapacity(most);
        endOfFrame.EnsureCapacity(most);
        endOfFrameBatch.EnsureCapacity(most);
        ended.EnsureCapacity(most);
        fallingAsleep.EnsureCapacity(most);
        waking.EnsureCapacity(most);
        rejoining.EnsureCapacity(most);
        merged.EnsureCapacity(most);
        gameSleepers.EnsureCapacity(most);
    }

    private bool Begin(Routine r)
    {
        var owner = r.Owner;
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            engine.Log.Warning($"Routine not started: {owner} is not active.");
            r.IsRunning = false;
            return false;
        }
        r.Order = ++orders;
        running.Add(r);
        owner.RunningRoutines++;
        live++;
        Advance(r);
        return true;
    }

    public void Stop(Routine? r)
    {
        if (r is null || !r.IsRunning) return;
        r.IsRunning = false;
        r.Owner.RunningRoutines--;
        live--;
        removedAny = true;
    }

    public void StopAll(Component owner)
    {
        // Most components that stop run no routine at all; the others have few, found by a walk.
        if (owner.RunningRoutines == 0) return;
        StopOwned(running, owner);
        StopOwned(fallingAsleep, owner);
        for (int i = 0; i < gameSleepers.Count && owner.RunningRoutines > 0; i++) StopIfOwned(gameSleepers.At(i), owner);
        for (int i = 0; i < realSleepers.Count && owner.RunningRoutines > 0; i++) StopIfOwned(realSleepers.At(i), owner);
    }

    private void StopOwned(List<Routine> list, Component owner)
    {
        for (int i = 0; i < list.Count && owner.RunningRoutines > 0; i++) StopIfOwned(list[i], owner);
    }

    private void StopIfOwned(Routine r, Component owner)
    {
        if (r.IsRunning && ReferenceEquals(r.Owner, owner)) Stop(r);
    }

    /// <summary>Resumes routines waiting for a frame, a time or a condition.</summary>
    internal void ResumeAfterFrame()
    {
        long frame = engine.Time.FrameCount;
        gameClock += engine.Time.FrameDeltaTime;
        realClock += engine.Time.UnscaledDeltaTime;
        clockFrame = frame;
        // Those that began a timed wait earlier in this frame count from its end, as they would have.
        foreach (var r in fallingAsleep) Sleep(r);
        fallingAsleep.Clear();

        CollectWaking();
        int count = running.Count;
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            // The sleepers waking in this frame take their turn by start order among the awake ones.
            while (w < waking.Count && waking[w].Order < r.Order) Wake(waking[w++]);
            if (!r.IsRunning || r.Sleeping) continue;
            switch (r.Current)
            {
                case null:
                    if (r.WaitStartFrame < frame) Advance(r);
                    break;
                case WaitUntil u:
                    if (Check(r, u)) Advance(r);
                    break;
                case Routine inner:
                    if (!inner.IsRunning) Advance(r);
                    break;
                default:
                    if (ReferenceEquals(r.Current, Wait.NextFrame))
                    {
                        if (r.WaitStartFrame < frame) Advance(r);
                    }
                    break;
            }
        }
        while (w < waking.Count) Wake(waking[w++]);
        waking.Clear();
        Sweep();
        Rejoin();
    }

    internal void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0)
        {
            Recycle();
            return;
        }
        (endOfFrame, endOfFrameBatch) = (endOfFrameBatch, endOfFrame);
        foreach (var r in endOfFrameBatch)
        {
            r.AwaitsEndOfFrame = false;
            if (r.IsRunning) Advance(r);
        }
        endOfFrameBatch.Clear();
        Sweep();
        Rejoin();
        Recycle();
    }

    /// <summary>The sleepers whose moment has come, in start order.</summary>
    private void CollectWaking()
    {
        Drain(gameSleepers, gameClock);
        Drain(realSleepers, realClock);
        if (waking.Count > 1) waking.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    private void Drain(SleepQueue queue, double clock)
    {
        while (queue.TryPopDue(clock, out var r))
        {
            if (r.IsRunning) waking.Add(r);
            else if (r.Detached) ended.Add(r);
        }
    }

    private void Wake(Routine r)
    {
        if (!r.IsRunning) { if (r.Detached) ended.Add(r); return; }
        r.Sleeping = false;
        Advance(r);
        // Awake again (a frame wait, say): back among the walked ones, in its place.
        if (r.IsRunning && !r.Sleeping) rejoining.Add(r);
        else if (!r.IsRunning && r.Detached) ended.Add(r);
    }

    /// <summary>Ended detached records go back for reuse once nothing lists them any more.</summary>
    private void Recycle()
    {
        for (int i = ended.Count - 1; i >= 0; i--)
        {
            var r = ended[i];
            if (r.AwaitsEndOfFrame) continue;
            ended.RemoveAt(i);
            r.Reuse(null!, null!);
            r.IsRunning = false;
            spare.Push(r);
        }
    }

    private bool Check(Routine r, WaitUntil u)
    {
        if (engine.Ledger is not { } ledger) return CheckUnmeasured(r, u);
        long start = ledger.Enter();
        Type owner = r.Owner.GetType();
        bool met = CheckUnmeasured(r, u);
        ledger.Leave(start, "routine condition", owner, u.Condition.Target?.GetType());
        return met;
    }

    private bool CheckUnmeasured(Routine r, WaitUntil u)
    {
        try
        {
            return u.Condition();
        }
        catch (Exception e)
        {
            engine.ReportError(r.Owner, "routine condition", e);
            Stop(r);
            return false;
        }
    }

    private void Advance(Routine r)
    {
        if (engine.Ledger is not { } ledger)
        {
            AdvanceUnmeasured(r);
            return;
        }
        // Read first: an ended routine's record goes back for reuse.
        long start = ledger.Enter();
        Type owner = r.Owner.GetType(), body = r.Body.GetType();
        AdvanceUnmeasured(r);
        ledger.Leave(start, "routine step", owner, body);
    }

    private void AdvanceUnmeasured(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            engine.ReportError(r.Owner, "routine", e);
            more = false;
        }
        if (!more || !r.IsRunning)
        {
            Stop(r);
            return;
        }
        object? current = r.Body.Current;
        if (current is IEnumerator nested)
        {
            current = Start(r.Owner, nested);
        }
        r.Current = current;
        r.WaitStartFrame = engine.Time.FrameCount;
        if (current is WaitSeconds or WaitRealSeconds)
        {
            r.Sleeping = true;
            removedAny = true; // leaves the walked list at the next sweep
            // A wait counts the frames after the one it began in: from this frame's end when the clocks
            // already hold this frame, else from the end of the frame about to be summed in.
            if (clockFrame == r.WaitStartFrame) Sleep(r);
            else fallingAsleep.Add(r);
            return;
        }
        if (ReferenceEquals(current, Wait.EndOfFrame))
        {
            r.AwaitsEndOfFrame = true;
            endOfFrame.Add(r);
        }
    }

    private void Sleep(Routine r)
    {
        if (!r.IsRunning) { if (r.Detached) ended.Add(r); return; }
        switch (r.Current)
        {
            case WaitSeconds s:
                gameSleepers.Push(gameClock + s.Seconds - TimeTolerance, r);
                break;
            case WaitRealSeconds s:
                realSleepers.Push(realClock + s.Seconds - TimeTolerance, r);
                break;
        }
    }

    private void Sweep()
    {
        if (!removedAny) return;
        removedAny = false;
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning)
            {
                if (!r.Sleeping) running[w++] = r;
            }
            else if (r.Detached && !r.Sleeping)
            {
                ended.Add(r);
            }
        }
        running.RemoveRange(w, running.Count - w);
    }

    /// <summary>Puts woken routines that are awake again back into the walked list, keeping start order.</summary>
    private void Rejoin()
    {
        if (rejoining.Count == 0) return;
        merged.Clear();
        int a = 0, b = 0;
        while (a < running.Count || b < rejoining.Count)
        {
            if (b >= rejoining.Count || (a < running.Count && running[a].Order < rejoining[b].Order)) merged.Add(running[a++]);
            else
            {
                var r = rejoining[b++];
                if (r.IsRunning && !r.Sleeping) merged.Add(r);
            }
        }
        running.Clear();
        running.AddRange(merged);
        merged.Clear();
        rejoining.Clear();
    }
}
