namespace Harvester.Desktop.Rendering.Output;

/// <summary>The anti-aliasing the player asked for: chosen from the renderer found, none, or 2 or 4 samples per pixel.</summary>
public enum AntiAliasing
{
    Auto,
    Off,
    TwoX,
    FourX,
}

/// <summary>What <see cref="AntiAliasing.Auto"/> becomes on a renderer, and the setting's names.</summary>
public static class AntiAliasingChoice
{
    /// <summary>Names as the command line takes them, in the enum's order.</summary>
    public static readonly string[] Names = ["auto", "off", "2x", "4x"];

    // Renderers that run on the processor: every extra sample costs a frame a few milliseconds there.
    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "swiftshader", "lavapipe", "gdi generic", "microsoft basic render"];

    public static bool TryParse(string text, out AntiAliasing value)
    {
        int i = Array.FindIndex(Names, n => string.Equals(n, text.Trim(), StringComparison.OrdinalIgnoreCase));
        value = i >= 0 ? (AntiAliasing)i : AntiAliasing.Auto;
        return i >= 0;
    }

    public static string NameOf(AntiAliasing value) => Names[(int)value];

    public static bool IsSoftwareRenderer(string renderer)
    {
        foreach (string name in SoftwareRenderers)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>Samples per pixel for <paramref name="setting"/> on <paramref name="renderer"/>: 1 means none.</summary>
    public static int Samples(AntiAliasing setting, string renderer) => setting switch
    {
        AntiAliasing.Off => 1,
        AntiAliasing.TwoX => 2,
        AntiAliasing.FourX => 4,
        // An unknown renderer is taken for a graphics card: most are.
        _ => IsSoftwareRenderer(renderer) ? 1 : 4,
    };
}
