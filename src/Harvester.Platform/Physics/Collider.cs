using System.Numerics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Physics;

/// <summary>
/// A volume for contact and trigger tests. A trigger reports enter, stay and leave; two solid colliders
/// report contact-stay. Standing colliders (no body, not moved by code) are never tested against each other.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private Vector3 center;
    private int layer;

    /// <summary>Layers 0 to 31; two colliders are tested against each other only when their layers collide (<see cref="PhysicsWorld.SetLayersCollide"/>).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if ((uint)value >= PhysicsWorld.LayerCount) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            if (layer == value) return;
            layer = value;
            if (SceneObject is not null) Engine.Physics.ColliderChanged(this);
        }
    }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (SceneObject is not null) Engine.Physics.ColliderChanged(this);
        }
    }

    /// <summary>Centre of the volume in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; if (SceneObject is not null) Engine.Physics.ColliderChanged(this); }
    }

    /// <summary>
    /// The live body this collider moves with: on its own object or the nearest ancestor. Kept up to date
    /// while the collider is live; null while it is not.
    /// </summary>
    public Body? AttachedBody { get; internal set; }

    // Slot in the physics world; trusted only when the world's slot points back at this collider
    // (a copied component carries its template's value).
    internal int PhysicsIndex { get; set; } = -1;

    /// <summary>World-space bounding box of the volume.</summary>
    public abstract Aabb ComputeBounds();

    /// <summary>The volume in world space, read from the transform (which refreshes its cached matrices).</summary>
    internal abstract void ComputeShape(out ColliderShape shape);
}

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X &&
        Min.Y <= o.Max.Y && Max.Y >= o.Min.Y &&
        Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public Aabb Expanded(float by) => new(Min - new Vector3(by), Max + new Vector3(by));
}
