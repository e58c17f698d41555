namespace Harvester.Platform.Tweening;

/// <summary>A running tween; it can be stopped before it ends.</summary>
public abstract class Tween
{
    public bool IsRunning { get; internal set; } = true;

    public float Duration { get; protected init; }

    internal float Elapsed { get; set; }

    /// <summary>Applies the tween at a fraction 0..1 of its duration.</summary>
    internal abstract void Apply(float fraction);

    internal abstract bool TargetGone { get; }
}
