/*
 * Fixes both end rotations at construction, then sets the local rotation from the fraction
 * TweenSystem passes, overwriting any other turn made meanwhile.
 */
using System.Numerics;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tweening;

/// <summary>Turns a transform's local rotation to Euler angles the shortest way.</summary>
public sealed class RotateTween : Tween
{
    private readonly Transform target;
    private readonly Quaternion from;
    private readonly Quaternion to;

    internal RotateTween(Transform target, Vector3 eulerDegrees, float duration)
    {
        this.target = target;
        from = target.LocalRotation;
        to = Rotations.FromEuler(eulerDegrees);
        Duration = duration;
    }

    internal override bool TargetGone => !target.SceneObject.IsAlive;

    /// <summary>
    /// Slerp negates one end when the quaternions' dot product is negative, so 0 to 270 degrees
    /// about one axis turns 90 degrees backwards.
    /// </summary>
    internal override void Apply(float f) => target.LocalRotation = Quaternion.Slerp(from, to, f);
}
