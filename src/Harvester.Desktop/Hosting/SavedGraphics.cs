using System.Text.Json.Serialization;
using Harvester.Desktop.Rendering.Output;
using Harvester.Game.Settings;

namespace Harvester.Desktop.Hosting;

/// <summary>
/// The graphics choices as <c>window.json</c> keeps them beside the placement (whose size and full-screen state
/// are the resolution and the mode). A value the game does not offer reads as its default.
/// </summary>
public sealed record SavedGraphics
{
    public const string Exclusive = "exclusive";
    public const string Borderless = "borderless";

    /// <summary>What filling the screen means: a borderless window (the default) or the screen's own mode changed.</summary>
    [JsonPropertyName("fullscreenMode")] public string FullscreenMode { get; set; } = Borderless;

    [JsonPropertyName("vsync")] public bool VSync { get; set; }

    [JsonPropertyName("frameCap")] public int FrameCap { get; set; } = 60;

    [JsonPropertyName("antiAliasing")] public string AntiAliasing { get; set; } = "auto";

    [JsonPropertyName("lod")] public bool LevelOfDetail { get; set; } = true;

    [JsonPropertyName("shadows")] public string Shadows { get; set; } = "auto";

    /// <summary>The kind of full screen the mode stands for when the window fills the screen.</summary>
    [JsonIgnore]
    public DisplayMode FullscreenKind => FullscreenMode == Exclusive ? DisplayMode.Fullscreen : DisplayMode.Borderless;

    public GraphicsChoices ToChoices(WindowPlacement placement) => new()
    {
        Mode = placement.Fullscreen ? FullscreenKind : DisplayMode.Windowed,
        Resolution = new Resolution(placement.Width, placement.Height),
        VSync = VSync,
        FrameCap = GraphicsChoices.FrameCaps.Contains(FrameCap) ? FrameCap : 60,
        AntiAliasing = AntiAliasingChoice.TryParse(AntiAliasing, out var aa) ? ToSmoothing(aa) : EdgeSmoothing.Auto,
        LevelOfDetail = LevelOfDetail,
        Shadows = Shadows is not null && ShadowChoice.TryParse(Shadows, out var shadows) ? shadows : ShadowQuality.Auto,
    };

    public static SavedGraphics From(GraphicsChoices choices, DisplayMode fullscreenKind) => new()
    {
        FullscreenMode = fullscreenKind == DisplayMode.Fullscreen ? Exclusive : Borderless,
        VSync = choices.VSync,
        FrameCap = choices.FrameCap,
        AntiAliasing = AntiAliasingChoice.NameOf(ToAntiAliasing(choices.AntiAliasing)),
        LevelOfDetail = choices.LevelOfDetail,
        Shadows = ShadowChoice.NameOf(choices.Shadows),
    };

    public static EdgeSmoothing ToSmoothing(AntiAliasing value) => value switch
    {
        Rendering.Output.AntiAliasing.Off => EdgeSmoothing.Off,
        Rendering.Output.AntiAliasing.TwoX => EdgeSmoothing.TwoX,
        Rendering.Output.AntiAliasing.FourX => EdgeSmoothing.FourX,
        _ => EdgeSmoothing.Auto,
    };

    public static AntiAliasing ToAntiAliasing(EdgeSmoothing value) => value switch
    {
        EdgeSmoothing.Off => Rendering.Output.AntiAliasing.Off,
        EdgeSmoothing.TwoX => Rendering.Output.AntiAliasing.TwoX,
        EdgeSmoothing.FourX => Rendering.Output.AntiAliasing.FourX,
        _ => Rendering.Output.AntiAliasing.Auto,
    };
}
