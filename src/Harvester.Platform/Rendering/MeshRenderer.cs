using System.Numerics;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Rendering;

/// <summary>The built-in shapes a renderer can draw; each is a unit shape centred on the object.</summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Plane,
}

/// <summary>
/// Makes its object visible as a mesh with one colour. The mesh is a primitive, or a named mesh that the
/// host's renderer knows (generated models such as crops); <see cref="Offset"/> and <see cref="Scale"/>
/// place the mesh inside the object without a child object.
/// </summary>
public sealed class MeshRenderer : Component
{
    public PrimitiveMesh Primitive { get; set; } = PrimitiveMesh.Cube;

    /// <summary>A generated mesh by name; when set it is drawn in place of <see cref="Primitive"/>.</summary>
    public string? MeshName { get; set; }

    public Color Color { get; set; } = Color.White;

    private bool visible = true;

    /// <summary>Hidden renderers are skipped; the object stays in the scene.</summary>
    public bool Visible
    {
        get => visible;
        set
        {
            if (visible == value) return;
            visible = value;
            if (IsLive) Engine.Renderers.Drawable += value ? 1 : -1;
        }
    }

    public bool CastsShadow { get; set; } = true;

    /// <summary>
    /// Whether it still casts its shadow while hidden (<see cref="Visible"/> false): a building hidden only because it
    /// stands between the camera and the player is still there, and the light still knows it.
    /// </summary>
    public bool ShadowWhileHidden { get; set; }

    public Vector3 Offset { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    /// <summary>Turns the mesh inside its object (a cylinder lying along x, say) without a child object.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>World matrix of the mesh: the object's placement with the renderer's scale, rotation and offset.</summary>
    public Matrix4x4 MeshMatrix =>
        Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Offset) * Transform.WorldMatrix;

    public bool ShouldDraw => Visible && IsActiveAndEnabled;

    protected internal override void Enabled()
    {
        if (visible) Engine.Renderers.Drawable++;
    }

    protected internal override void Disabled()
    {
        if (visible) Engine.Renderers.Drawable--;
    }
}
