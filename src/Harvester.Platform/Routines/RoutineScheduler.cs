using System.Collections;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Routines;

/// <summary>
/// Resumes routines at their moments: frame waits and timed waits after the frame hooks, end-of-frame
/// waits at the end of the frame. A routine runs at once up to its first wait when started.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine engine;
    private readonly List<Routine> running = new();
    private List<Routine> endOfFrame = new();
    private List<Routine> endOfFrameBatch = new();
    private bool removedAny;

    // Frame times are floats; without a tolerance 100 frames of 0.02 s would fall short of 2 s.
    private const double TimeTolerance = 1e-5;

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            engine.Log.Warning($"Routine not started: {owner} is not active.");
            r.IsRunning = false;
            return r;
        }
        running.Add(r);
        owner.RunningRoutines++;
        Advance(r);
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r is null || !r.IsRunning) return;
        r.IsRunning = false;
        r.Owner.RunningRoutines--;
        removedAny = true;
    }

    public void StopAll(Component owner)
    {
        // Most components that stop run no routine at all; the others have few, found by a walk.
        if (owner.RunningRoutines == 0) return;
        for (int i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (r.IsRunning && ReferenceEquals(r.Owner, owner)) Stop(r);
        }
    }

    /// <summary>Resumes routines waiting for a frame, a time or a condition.</summary>
    internal void ResumeAfterFrame()
    {
        float scaled = engine.Time.FrameDeltaTime;
        float real = engine.Time.UnscaledDeltaTime;
        long frame = engine.Time.FrameCount;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (!r.IsRunning) continue;
            switch (r.Current)
            {
                case null:
                    if (r.WaitStartFrame < frame) Advance(r);
                    break;
                case WaitSeconds s:
                    if (r.WaitStartFrame < frame) r.Waited += scaled;
                    if (r.Waited >= s.Seconds - TimeTolerance) Advance(r);
                    break;
                case WaitRealSeconds s:
                    if (r.WaitStartFrame < frame) r.Waited += real;
                    if (r.Waited >= s.Seconds - TimeTolerance) Advance(r);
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
        Sweep();
    }

    internal void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0) return;
        (endOfFrame, endOfFrameBatch) = (endOfFrameBatch, endOfFrame);
        foreach (var r in endOfFrameBatch)
        {
            if (r.IsRunning) Advance(r);
        }
        endOfFrameBatch.Clear();
        Sweep();
    }

    private bool Check(Routine r, WaitUntil u)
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
        r.Waited = 0;
        r.WaitStartFrame = engine.Time.FrameCount;
        if (ReferenceEquals(current, Wait.EndOfFrame)) endOfFrame.Add(r);
    }

    private void Sweep()
    {
        if (!removedAny) return;
        removedAny = false;
        running.RemoveAll(static r => !r.IsRunning);
    }
}
