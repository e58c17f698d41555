namespace Harvester.Platform.Rendering;

/// <summary>
/// How many mesh renderers could be drawn now: live (on an active object, enabled) and visible. A frame draws no
/// more than these, so the host sizes its per-frame arrays to them rather than to every renderer in the scene
/// (a level holds thousands more in pools and hidden models). Kept by the renderers themselves as they change.
/// </summary>
public sealed class RendererCensus
{
    public int Drawable { get; internal set; }
}
