/*
 * Keeps a node's place in the scene tree as local values and works out its world matrix and
 * rotation only when they are read. Local setters end in MarkDirty, which flags the node and its
 * subtree; world getters go through Refresh, which pulls the parent's world values first and so
 * climbs as far as the nearest clean ancestor. World setters convert into the parent's space and
 * store a local value. Reparenting rewrites both sides of the parent and child links, then tells
 * the SceneObject, which passes it on to the registry, activation and physics.
 */
using System.Numerics;
using Harvester.Platform.Mathematics;

namespace Harvester.Platform.Scenes;

/// <summary>
/// Placement of a scene object: local position, rotation and scale relative to its parent, and the
/// derived world values. World matrices are cached and recomputed only after a change up the hierarchy.
/// </summary>
public sealed class Transform
{
    /// <summary>
    /// List order is sibling order, and FindDescendant searches in it.
    /// </summary>
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so the first read computes the world values. While a node is dirty its whole
    /// subtree is dirty too; both marking methods rely on this to stop early.
    /// </summary>
    private bool worldDirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Makes room for <paramref name="count"/> children, so that parenting that many here later allocates nothing.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    /// <summary>Bumped on every change of this transform's world placement.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        // Angles are derived from the quaternion on each read and not stored, so a written angle
        // can come back in another form.
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Matrix4x4 WorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    public Vector3 Position
    {
        get { Refresh(); return worldMatrix.Translation; }
        set
        {
            if (parent is null) { LocalPosition = value; return; }
            // Undoes the parent's placement: under an unrotated parent at x = 10 with scale 2,
            // world x = 14 is stored as local x = 2.
            Matrix4x4.Invert(parent.WorldMatrix, out var inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        // World rotation is parent * local, so the parent's inverse goes on the left to leave the
        // local part.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Product of the scales up the hierarchy (exact while no parent is rotated against a non-uniform scale).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    /// <summary>Rotates about this transform's own axes by Euler angles in degrees.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Rotations.FromEuler(eulerDegrees);

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>Moves this transform under <paramref name="newParent"/> (null: the scene root).</summary>
    public void SetParent(Transform? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent) return;
        // The walk starts at newParent itself, so parenting a transform to itself throws too,
        // before any link has changed.
        for (var p = newParent; p is not null; p = p.parent)
        {
            if (p == this) throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant.");
        }

        // Must be read before the links change, since all three depend on the old parent. Reading
        // Position also leaves this node clean, so the MarkDirty below does reach the children.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);

        if (keepWorldPosition)
        {
            if (parent is null)
            {
                localPosition = worldPos;
                localRotation = worldRot;
                localScale = worldScale;
            }
            else
            {
                Matrix4x4.Invert(parent.WorldMatrix, out var inverse);
                localPosition = Vector3.Transform(worldPos, inverse);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                Vector3 ps = parent.LossyScale;
                localScale = new Vector3(SafeDivide(worldScale.X, ps.X), SafeDivide(worldScale.Y, ps.Y), SafeDivide(worldScale.Z, ps.Z));
            }
        }
        // Needed even when the world placement is kept, because the local fields were written
        // directly, without their setters. With keepWorldPosition false the local values stay and
        // the world placement follows the new parent.
        MarkDirty();
        SceneObject.OnParentChanged();
    }

    public int GetSiblingIndex() => parent is null ? SceneObject.RootIndex : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        // A root's order is held by the registry, so this has no effect on one.
        if (parent is null) return;
        parent.children.Remove(this);
        // Clamped against the count after removal: with four children, index 10 becomes 3, the
        // last place, and a negative index becomes 0.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The first descendant (depth first) with the given name, or null.</summary>
    public Transform? FindDescendant(string name)
    {
        foreach (var child in children)
        {
            // Each child is tested before its own subtree, and this transform's own name is not
            // tested.
            if (child.SceneObject.Name == name) return child;
            var found = child.FindDescendant(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Parents a newly created transform without the bookkeeping of a move.</summary>
    internal void SetParentOnCreate(Transform newParent)
    {
        // Relies on the new transform still being dirty from construction: nothing is marked here,
        // and OnParentChanged is not called.
        parent = newParent;
        newParent.children.Add(this);
    }

    internal void DetachFromParentSilently()
    {
        // Only the links change: local values and cached world values stay as they are, and no one
        // is notified.
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>
    /// A parent scale of almost zero returns the world scale unchanged instead of an infinite or
    /// NaN local scale: 6 over 2 gives 3, 6 over 0 gives 6.
    /// </summary>
    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkDirty()
    {
        // Counted before the early return, so repeated writes with no read between them each raise
        // this node's Version, though they no longer reach its children.
        Version++;
        if (worldDirty) return; // a dirty node's subtree is already dirty
        worldDirty = true;
        SceneObject.OnWorldChanged();
        foreach (var child in children) child.MarkDirtyFromParent();
    }

    private void MarkDirtyFromParent()
    {
        Version++;
        if (worldDirty) return;
        worldDirty = true;
        SceneObject.OnWorldChanged();
        foreach (var child in children) child.MarkDirtyFromParent();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        // Row-vector order: a point is scaled, then rotated, then moved, and the parent's matrix
        // is applied last.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
        }
        else
        {
            worldMatrix = local * parent.WorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        // Cleared only after the parent's getters have refreshed it, so a clean node never sits
        // under a dirty parent.
        worldDirty = false;
    }
}
