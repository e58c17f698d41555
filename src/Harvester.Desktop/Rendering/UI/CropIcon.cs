using System.Numerics;
using Harvester.Desktop.Rendering.Models;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>
/// A full-colour picture of a crop model, rendered into a texture the first time it is shown (not at start-up,
/// where it would delay the first frame); the image's colour lends it only its alpha.
/// </summary>
internal sealed class CropIcon(Mesh mesh, MeshBounds bounds, LightingShader lighting) : Icon, IDisposable
{
    private RenderTexture2D? target;

    public override void Draw(Rectangle rect, Color color)
    {
        if (target is null)
        {
            // Drawn into its own frame buffer: what is queued for the screen goes out first.
            Rlgl.DrawRenderBatchActive();
            target = CropIconRenderer.Render(mesh, bounds, lighting);
        }
        var texture = target.Value.Texture;
        // Render targets are stored upside down; a negative source height turns them back.
        var source = new Rectangle(0f, 0f, texture.Width, -texture.Height);
        float s = MathF.Min(rect.Width, rect.Height);
        var dest = new Rectangle(rect.X + (rect.Width - s) * 0.5f, rect.Y + (rect.Height - s) * 0.5f, s, s);
        // The picture's edges are premultiplied by their coverage (it was drawn over clear black), so blend it that way.
        byte a = color.A;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, new Color(a, a, a, a));
        Raylib.EndBlendMode();
    }

    public void Dispose()
    {
        if (target is { } t) Raylib.UnloadRenderTexture(t);
        target = null;
    }
}
