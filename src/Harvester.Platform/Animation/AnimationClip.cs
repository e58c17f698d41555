using System.Numerics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Animation;

/// <summary>The placement of the animated object when its clip began; clips animate relative to it.</summary>
public readonly record struct ClipStart(Vector3 LocalPosition, Quaternion LocalRotation, Vector3 LocalScale);

/// <summary>
/// A small animation: over <see cref="Duration"/> seconds it sets its object's transform from the clip's
/// own curve. At the end a clip that does not loop leaves the object as its last sample put it.
/// </summary>
public sealed class AnimationClip(string name, float duration, Action<Transform, float, ClipStart> sample, bool loop = false)
{
    public string Name { get; } = name;

    public float Duration { get; } = duration > 0f ? duration : throw new ArgumentOutOfRangeException(nameof(duration), "A clip must last longer than zero.");

    public bool Loop { get; } = loop;

    /// <summary>Sets the transform for a time into the clip, 0 to <see cref="Duration"/>.</summary>
    public void Sample(Transform target, float time, ClipStart start) => sample(target, time, start);

    /// <summary>Swells the object by <paramref name="amount"/> of its size and settles it back: the label "Pop".</summary>
    public static AnimationClip Pop(float duration = 0.25f, float amount = 0.3f) => new("Pop", duration, (t, time, start) =>
    {
        float k = 1f + amount * MathF.Sin(MathF.PI * Math.Clamp(time / duration, 0f, 1f));
        t.LocalScale = start.LocalScale * k;
    });
}
