using System.Numerics;
using Harvester.Platform.UI;
using Raylib_cs;
using Image = Harvester.Platform.UI.Image;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>Draws an image: its icon, or its shape; filled images show only the filled part, cut by a scissor.</summary>
internal sealed class ImageDrawer(IconLibrary icons)
{
    /// <summary>Corner radius of rounded rectangles, as a fraction of the shorter side.</summary>
    public const float CornerFraction = 0.3f;

    /// <summary>Largest corner radius in pixels of a 720-pixel-high window; it scales with the window.</summary>
    public const float MaxCornerAt720 = 22f;

    private const int CornerSegments = 6;

    /// <summary>Inner radius of a ring, as a fraction of its outer radius.</summary>
    public const float RingInner = 0.78f;

    /// <param name="rect">Window pixels from the top-left.</param>
    public void Draw(Image image, Rectangle rect, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        bool clipped = image.FillMethod != FillMethod.None;
        if (clipped)
        {
            float fill = image.FillAmount;
            if (fill <= 0f) return;
            if (image.FillMethod == FillMethod.Horizontal)
            {
                Raylib.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(rect.Y), (int)MathF.Ceiling(rect.Width * fill), (int)MathF.Ceiling(rect.Height) + 1);
            }
            else
            {
                float top = rect.Y + rect.Height * (1f - fill);
                Raylib.BeginScissorMode((int)MathF.Floor(rect.X), (int)MathF.Floor(top), (int)MathF.Ceiling(rect.Width) + 1, (int)MathF.Ceiling(rect.Y + rect.Height - top));
            }
        }
        if (image.Icon is not { } name || !icons.TryDraw(name, rect, color)) DrawShape(image.Shape, rect, color);
        if (clipped) Raylib.EndScissorMode();
    }

    public static void DrawShape(ImageShape shape, Rectangle rect, Color color)
    {
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        switch (shape)
        {
            case ImageShape.Rectangle:
                Raylib.DrawRectangleRec(rect, color);
                break;
            case ImageShape.RoundedRectangle:
                // The native roundness is relative to the shorter side. Small elements take a share of it; large
                // panels keep a corner of a fixed size for the window's height, so they do not turn into pills.
                float shorter = MathF.Min(rect.Width, rect.Height);
                float corner = MathF.Min(shorter * CornerFraction, MaxCornerAt720 * Raylib.GetRenderHeight() / 720f);
                Raylib.DrawRectangleRounded(rect, shorter > 0f ? 2f * corner / shorter : 0f, CornerSegments, color);
                break;
            case ImageShape.Circle:
                Raylib.DrawCircleV(centre, radius, color);
                break;
            case ImageShape.Ring:
                Raylib.DrawRing(centre, radius * RingInner, radius, 0f, 360f, 48, color);
                break;
        }
    }
}
