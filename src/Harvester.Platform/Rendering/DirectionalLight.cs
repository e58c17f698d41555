using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Rendering;

/// <summary>Sunlight: shines along its object's forward direction.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    /// <summary>Light reaching surfaces that face away from the sun.</summary>
    public Color Ambient { get; set; } = new(0.42f, 0.45f, 0.5f);
}
