using Harvester.Platform.Scenes;

namespace Harvester.Platform.Animation;

/// <summary>
/// Plays small clips on its object, driven by parameters: a trigger starts the clip of that name once;
/// a bool holds its clip looping while true. The default clip plays from the start each time the
/// animator is enabled.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimationClip> triggerClips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> boolClips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    // Room for a few triggers from the start, so that the first one set in play allocates nothing.
    private readonly HashSet<string> pendingTriggers = new(4, StringComparer.Ordinal);
    private AnimationClip? current;
    private float time;
    private ClipStart start;

    /// <summary>Played each time the animator becomes enabled.</summary>
    public AnimationClip? DefaultClip { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Triggers fired so far, by name (for tests and tools).</summary>
    public int TriggerCount { get; private set; }

    public void AddTriggerClip(AnimationClip clip) => triggerClips[clip.Name] = clip;

    public void AddBoolClip(string parameter, AnimationClip clip) => boolClips[parameter] = clip;

    public void SetTrigger(string name)
    {
        pendingTriggers.Add(name);
        TriggerCount++;
    }

    public void SetBool(string name, bool value)
    {
        bools[name] = value;
        if (!value && current is not null && boolClips.TryGetValue(name, out var clip) && clip == current) Finish();
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out var v) && v;

    protected internal override void Enabled()
    {
        if (DefaultClip is not null) Begin(DefaultClip);
    }

    protected internal override void Frame()
    {
        if (pendingTriggers.Count > 0)
        {
            foreach (var name in pendingTriggers)
            {
                if (triggerClips.TryGetValue(name, out var clip)) { Begin(clip); break; }
            }
            pendingTriggers.Clear();
        }
        if (current is null)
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
