namespace Harvester.Platform.Tweening;

/// <summary>A running tween; it can be stopped before it ends.</summary>
public abstract class Tween
{
    public bool IsRunning { get; internal set; } = true;

    public float Duration { get; private protected set; }

    internal float Elapsed { get; set; }

    /// <summary>A record of the tween system's own, started by a fire-and-forget call: it goes back to its pool when it ends.</summary>
    internal bool Pooled { get; init; }

    /// <summary>Applies the tween at a fraction 0..1 of its duration.</summary>
    internal abstract void Apply(float fraction);

    internal abstract bool TargetGone { get; }

    /// <summary>Lets go of the target, so that a pooled record keeps nothing alive between uses.</summary>
    internal abstract void Release();

    private protected void Restart(float duration)
    {
        Duration = duration;
        Elapsed = 0f;
        IsRunning = true;
    }
}
