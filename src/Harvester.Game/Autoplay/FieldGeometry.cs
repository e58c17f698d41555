using System.Numerics;

namespace Harvester.Game.Autoplay;

/// <summary>The rectangle the crops stand in, on the ground plane (x, z).</summary>
internal readonly record struct FieldBounds(float MinX, float MaxX, float MinZ, float MaxZ);

/// <summary>
/// How far the harvester reaches sideways: the blades cut crops whose centres are within
/// <see cref="CutHalfWidth"/> of its path, and the collection sphere takes cut crops within
/// <see cref="CollectRadius"/> of its centre. <see cref="BladeAhead"/> is how far ahead of the
/// centre the blades' front edge cuts; <see cref="BladeCentre"/> how far ahead their trigger's centre is.
/// </summary>
internal readonly record struct HarvesterReach(float CutHalfWidth, float CollectRadius, float BladeAhead, float BladeCentre);

/// <summary>An axis-aligned zone on the ground plane.</summary>
internal readonly record struct Zone(Vector2 Centre, Vector2 Half)
{
    public bool Contains(Vector2 p, float inset = 0f) =>
        MathF.Abs(p.X - Centre.X) <= Half.X - inset && MathF.Abs(p.Y - Centre.Y) <= Half.Y - inset;
}
