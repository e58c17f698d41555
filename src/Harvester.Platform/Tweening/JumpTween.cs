using System.Numerics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tweening;

/// <summary>Moves a transform to a point along arcs that rise by a height, a number of jumps in one duration.</summary>
public sealed class JumpTween : Tween
{
    private Transform target = null!;
    private Vector3 from;
    private Vector3 to;
    private float height;
    private int jumps;
    private bool snapping;

    internal JumpTween() { }

    internal JumpTween(Transform target, Vector3 to, float height, int jumps, float duration, bool snapping) =>
        Set(target, to, height, jumps, duration, snapping);

    internal void Set(Transform target, Vector3 to, float height, int jumps, float duration, bool snapping)
    {
        this.target = target;
        from = target.Position;
        this.to = to;
        this.height = height;
        this.jumps = Math.Max(1, jumps);
        this.snapping = snapping;
        Restart(duration);
    }

    internal override bool TargetGone => !target.SceneObject.IsAlive;

    internal override void Release() => target = null!;

    internal override void Apply(float f)
    {
        var p = Vector3.Lerp(from, to, f);
        // Each jump is a parabola from 0 up to the height and back to 0 over its share of the time.
        float local = f * jumps - MathF.Floor(f * jumps);
        if (f >= 1f) local = 0f;
        p.Y += height * 4f * local * (1f - local);
        if (snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        target.Position = p;
    }
}
