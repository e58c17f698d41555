using Harvester.Game.Settings;

namespace Harvester.Desktop.Rendering.Output;

/// <summary>What <see cref="ShadowQuality.Auto"/> becomes on a renderer, and the setting's names.</summary>
public static class ShadowChoice
{
    /// <summary>Names as the command line and window.json take them, in the enum's order.</summary>
    public static readonly string[] Names = ["auto", "blobs", "low", "high"];

    public static bool TryParse(string text, out ShadowQuality value)
    {
        int i = Array.FindIndex(Names, n => string.Equals(n, text.Trim(), StringComparison.OrdinalIgnoreCase));
        value = i >= 0 ? (ShadowQuality)i : ShadowQuality.Auto;
        return i >= 0;
    }

    public static string NameOf(ShadowQuality value) => Names[(int)value];

    /// <summary>
    /// The quality drawn for <paramref name="setting"/> on <paramref name="renderer"/>: never <see cref="ShadowQuality.Auto"/>.
    /// A software renderer shades every pixel of the shadow map and every tap on the processor, so auto keeps the blobs there.
    /// </summary>
    public static ShadowQuality Resolve(ShadowQuality setting, string renderer) => setting switch
    {
        ShadowQuality.Auto => AntiAliasingChoice.IsSoftwareRenderer(renderer) ? ShadowQuality.Blobs : ShadowQuality.High,
        _ => setting,
    };
}
