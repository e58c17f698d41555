/*
 * Blends a transform's local rotation from its value when Set ran to a goal, as TweenSystem calls
 * Apply with growing fractions; after Release, Set must run before any other use.
 */
using System.Numerics;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tweening;

/// <summary>Turns a transform's local rotation to Euler angles the shortest way.</summary>
public sealed class RotateTween : Tween
{
    private Transform target = null!;
    private Quaternion from;
    private Quaternion to;

    internal RotateTween() { }

    internal RotateTween(Transform target, Vector3 eulerDegrees, float duration) => Set(target, eulerDegrees, duration);

    internal void Set(Transform target, Vector3 eulerDegrees, float duration)
    {
        this.target = target;
        from = target.LocalRotation;
        to = Rotations.FromEuler(eulerDegrees);
        // Rewinds the elapsed time and marks the tween running, so a pooled record can play again.
        Restart(duration);
    }

    internal override bool TargetGone => !target.SceneObject.IsAlive;

    internal override void Release() => target = null!;

    /// <summary>
    /// Slerp takes the shorter arc: from 0 to 270 degrees about one axis, it turns 90 degrees
    /// backwards.
    /// </summary>
    internal override void Apply(float f) => target.LocalRotation = Quaternion.Slerp(from, to, f);
}
