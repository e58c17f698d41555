using System.Numerics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tweening;

/// <summary>Runs tweens in game time after the frame hooks; they stand still while the time scale is 0.</summary>
public sealed class TweenSystem
{
    private readonly List<Tween> running = new();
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
        running.RemoveAll(static t => !t.IsRunning);
    }

    private static void Finish(Tween t)
    {
        t.Apply(1f);
        t.IsRunning = false;
    }
}
