using System.Numerics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tweening;

/// <summary>
/// Runs tweens in game time after the frame hooks; they stand still while the time scale is 0. A tween from
/// <see cref="Jump"/> or <see cref="RotateTo"/> is the caller's to hold and stop; the fire-and-forget forms
/// (<see cref="RunJump"/>, <see cref="RunRotateTo"/>) take records from pools of the system's own and give them
/// back when they end, so that a caller starting thousands of them allocates nothing per start.
/// </summary>
public sealed class TweenSystem
{
    private readonly List<Tween> running = new();
    private readonly Stack<JumpTween> spareJumps = new();
    private readonly Stack<RotateTween> spareRotations = new();
    private int pooledJumps, pooledRotations;
    private readonly Engine engine;

    internal TweenSystem(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    /// <summary>Jumps <paramref name="target"/> to a world point: height of each arc, number of jumps, duration; optionally rounding positions to whole units on every update.</summary>
    public JumpTween Jump(Transform target, Vector3 worldEnd, float height, int jumps, float duration, bool snapping = false)
    {
        var t = new JumpTween(target, worldEnd, height, jumps, duration, snapping);
        return Add(t);
    }

    /// <summary>Rotates <paramref name="target"/> to local Euler angles the shortest way.</summary>
    public RotateTween RotateTo(Transform target, Vector3 eulerDegrees, float duration) => Add(new RotateTween(target, eulerDegrees, duration));

    /// <summary>The same jump as <see cref="Jump"/>, run to its end (or its target's) by the system on a pooled record.</summary>
    public void RunJump(Transform target, Vector3 worldEnd, float height, int jumps, float duration, bool snapping = false)
    {
        var t = spareJumps.Count > 0 ? spareJumps.Pop() : NewPooledJump();
        t.Set(target, worldEnd, height, jumps, duration, snapping);
        Add(t);
    }

    /// <summary>The same turn as <see cref="RotateTo"/>, run to its end (or its target's) by the system on a pooled record.</summary>
    public void RunRotateTo(Transform target, Vector3 eulerDegrees, float duration)
    {
        var t = spareRotations.Count > 0 ? spareRotations.Pop() : NewPooledRotation();
        t.Set(target, eulerDegrees, duration);
        Add(t);
    }

    /// <summary>
    /// Makes the pools hold at least this many records of each kind (counting those in use), and the running
    /// list room for them, so that a burst of that size allocates nothing. Asking again for no more does nothing.
    /// </summary>
    public void Reserve(int jumps, int rotations)
    {
        while (pooledJumps < jumps) spareJumps.Push(NewPooledJump());
        while (pooledRotations < rotations) spareRotations.Push(NewPooledRotation());
        running.EnsureCapacity(pooledJumps + pooledRotations);
    }

    /// <summary>Pooled records not in use now (for tests).</summary>
    public int SpareCount => spareJumps.Count + spareRotations.Count;

    private JumpTween NewPooledJump()
    {
        pooledJumps++;
        spareJumps.EnsureCapacity(pooledJumps);
        return new JumpTween { Pooled = true };
    }

    private RotateTween NewPooledRotation()
    {
        pooledRotations++;
        spareRotations.EnsureCapacity(pooledRotations);
        return new RotateTween { Pooled = true };
    }

    private T Add<T>(T t) where T : Tween
    {
        running.Add(t);
        if (t.Duration <= 0f) Finish(t);
        return t;
    }

    internal void Update()
    {
        float dt = engine.Time.FrameDeltaTime;
        if (running.Count == 0) return;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (!t.IsRunning) continue;
            if (t.TargetGone) { t.IsRunning = false; continue; }
            t.Elapsed += dt;
            if (t.Elapsed >= t.Duration - 1e-5f) Finish(t); // float frame times would otherwise miss the last frame
            else t.Apply(t.Elapsed / t.Duration);
        }
        // Ended tweens leave in one pass, the others keeping their order; pooled ones go back for reuse.
        int w = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.IsRunning) running[w++] = t;
            else if (t.Pooled) GiveBack(t);
        }
        running.RemoveRange(w, running.Count - w);
    }

    private void GiveBack(Tween t)
    {
        t.Release();
        if (t is JumpTween j) spareJumps.Push(j);
        else if (t is RotateTween r) spareRotations.Push(r);
    }

    private static void Finish(Tween t)
    {
        t.Apply(1f);
        t.IsRunning = false;
    }
}
