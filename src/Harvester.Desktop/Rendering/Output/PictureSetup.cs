using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Rendering.Output;

/// <summary>Turns the anti-aliasing setting into a target for the renderer found, and says in the log what it chose and why.</summary>
internal static class PictureSetup
{
    /// <summary>Whether the window's renderer shades pixels on the processor (its cost is then the pixels).</summary>
    public static bool SoftwareRenderer() => AntiAliasingChoice.IsSoftwareRenderer(GlFunctions.TryLoad()?.RendererName() ?? "");

    /// <summary>The multisampled target to draw the scene into, or null to draw straight to the window. Call with the window open.</summary>
    public static MultisampleTarget? MultisampleFor(AntiAliasing setting, ILog log)
    {
        var gl = GlFunctions.TryLoad();
        string renderer = gl?.RendererName() ?? "";
        int samples = AntiAliasingChoice.Samples(setting, renderer);
        string why = setting == AntiAliasing.Auto
            ? AntiAliasingChoice.IsSoftwareRenderer(renderer) ? " (auto: a software renderer)" : " (auto: a graphics card)"
            : "";
        string named = renderer.Length > 0 ? renderer : "unknown";
        if (samples > 1 && gl is null)
        {
            log.Warning($"Renderer {named}; anti-aliasing {samples}x is not available from the graphics library, so it is off.");
            return null;
        }
        log.Info($"Renderer {named}; anti-aliasing {(samples > 1 ? $"{samples}x" : "off")}{why}.");
        return samples > 1 ? new MultisampleTarget(gl!, samples, log) : null;
    }
}
