namespace Harvester.Desktop.Rendering.Output;

/// <summary>How the scene is drawn: the player's picture settings.</summary>
public sealed record RenderOptions
{
    public AntiAliasing AntiAliasing { get; init; } = AntiAliasing.Auto;

    /// <summary>Far crops drawn with simpler shapes; off draws every crop in full (for comparing pictures).</summary>
    public bool LevelOfDetail { get; init; } = true;

    /// <summary>Blobs under each object, or a shadow map from the sun; auto chooses by the renderer.</summary>
    public Harvester.Game.Settings.ShadowQuality Shadows { get; init; } = Harvester.Game.Settings.ShadowQuality.Auto;
}
