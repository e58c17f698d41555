using System.Numerics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>A full-colour picture of a crop model, rendered once into a texture; the image's colour lends it only its alpha.</summary>
internal sealed class CropIcon(RenderTexture2D target) : Icon, IDisposable
{
    public RenderTexture2D Target { get; } = target;

    public override void Draw(Rectangle rect, Color color)
    {
        var texture = Target.Texture;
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

    public void Dispose() => Raylib.UnloadRenderTexture(Target);
}
