using Harvester.Platform.Scenes;

namespace Harvester.Platform.Animation;

/// <summary>
/// Plays small clips on its object, driven by parameters: a trigger starts the clip of that name once;
/// a bool holds its clip looping while true. The default clip plays from the start each time the
/// animator is enabled.
/// </summary>
public sealed class Animator : Component
{
    // Made at their first use: most animators (one per crop on the field) play only their default clip. The
    // pending triggers come with the first trigger clip, with room for a few, so a trigger set in play allocates nothing.
    private Dictionary<string, AnimationClip>? triggerClips;
    private Dictionary<string, AnimationClip>? boolClips;
    private Dictionary<string, bool>? bools;
    private HashSet<string>? pendingTriggers;
    private AnimationClip? current;
    private float time;
    private ClipStart start;

    /// <summary>Played each time the animator becomes enabled.</summary>
    public AnimationClip? DefaultClip { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Triggers fired so far, by name (for tests and tools).</summary>
    public int TriggerCount { get; private set; }

    public void AddTriggerClip(AnimationClip clip)
    {
        (triggerClips ??= new(StringComparer.Ordinal))[clip.Name] = clip;
        pendingTriggers ??= NewPendingTriggers();
    }

    private static HashSet<string> NewPendingTriggers() => new(4, StringComparer.Ordinal);

    public void AddBoolClip(string parameter, AnimationClip clip) => (boolClips ??= new(StringComparer.Ordinal))[parameter] = clip;

    public void SetTrigger(string name)
    {
        (pendingTriggers ??= NewPendingTriggers()).Add(name);
        TriggerCount++;
    }

    public void SetBool(string name, bool value)
    {
        (bools ??= new(StringComparer.Ordinal))[name] = value;
        if (!value && current is not null && boolClips is not null && boolClips.TryGetValue(name, out var clip) && clip == current) Finish();
    }

    public bool GetBool(string name) => bools is not null && bools.TryGetValue(name, out var v) && v;

    protected internal override void Enabled()
    {
        if (DefaultClip is not null) Begin(DefaultClip);
    }

    protected internal override void Frame()
    {
        if (pendingTriggers is { Count: > 0 })
        {
            foreach (var name in pendingTriggers)
            {
                if (triggerClips is not null && triggerClips.TryGetValue(name, out var clip)) { Begin(clip); break; }
            }
            pendingTriggers.Clear();
        }
        if (current is null && boolClips is not null)
        {
            foreach (var (name, clip) in boolClips)
            {
                if (GetBool(name)) { Begin(clip); break; }
            }
        }
        if (current is null) return;

        time += Engine.Time.DeltaTime * Speed;
        if (time >= current.Duration)
        {
            if (current.Loop) time %= current.Duration;
            else
            {
                current.Sample(Transform, current.Duration, start);
                Finish();
                return;
            }
        }
        current.Sample(Transform, time, start);
    }

    private void Begin(AnimationClip clip)
    {
        if (current is not null) RestoreStart();
        current = clip;
        time = 0f;
        var t = Transform;
        start = new ClipStart(t.LocalPosition, t.LocalRotation, t.LocalScale);
        clip.Sample(t, 0f, start);
    }

    // A clip cut short by another must not leave the object swollen or displaced.
    private void RestoreStart()
    {
        var t = Transform;
        t.LocalPosition = start.LocalPosition;
        t.LocalRotation = start.LocalRotation;
        t.LocalScale = start.LocalScale;
    }

    private void Finish() => current = null;
}
