using System.Numerics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Physics;

/// <summary>
/// A moving body: the physics step moves its object by its velocity, pulls it down by gravity and
/// stands it on the ground plane. Colliders on the object and below it move with it.
/// </summary>
public sealed class Body : Component
{
    public Vector3 Velocity { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by code: no gravity, no velocity integration, but always tested as moving.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Height of the ground plane the body stands on.</summary>
    public float GroundHeight { get; set; }

    // Index in the world's body list; trusted only when the list points back at this body.
    internal int PhysicsIndex { get; set; } = -1;

    // A non-finite velocity or position is logged once per body, not on every step.
    internal bool ReportedBadMotion { get; set; }
}
