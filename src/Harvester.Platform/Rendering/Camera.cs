using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Rendering;

/// <summary>The viewpoint the host draws the scene from: the first live camera found.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearPlane { get; set; } = 0.3f;

    public float FarPlane { get; set; } = 1000f;

    /// <summary>The sky overhead.</summary>
    public Color Background { get; set; } = new(0.55f, 0.75f, 0.95f);

    /// <summary>The sky at the horizon, which far things fade into; null: the host's warm haze over <see cref="Background"/>.</summary>
    public Color? Horizon { get; set; }
}
