using Raylib_cs;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>
/// The ring round the button that has the keyboard and gamepad focus: a dark outer and a bright inner band,
/// so it reads on the light sheets and on the dimmed scene alike, with a slow pulse that draws the eye.
/// </summary>
internal static class FocusRing
{
    /// <summary>Gap between the button and the ring, and the bands' width, in pixels of a 720-pixel-high window.</summary>
    public const float GapAt720 = 4f;
    public const float BandAt720 = 4f;

    private static readonly Color Dark = new(30, 40, 60, 230);
    private static readonly Color Bright = new(255, 255, 255, 255);
    private static readonly Color Glow = new(255, 215, 70, 255);

    /// <param name="button">The button's rectangle in window pixels from the top-left.</param>
    public static void Draw(Rectangle button, float seconds)
    {
        float k = Raylib.GetRenderHeight() / 720f;
        float gap = GapAt720 * k, band = MathF.Max(2f, BandAt720 * k);
        var inner = Grow(button, gap);
        var outer = Grow(inner, band);
        float pulse = 0.5f + 0.5f * MathF.Sin(seconds * 5f);
        var bright = Lerp(Bright, Glow, pulse);
        DrawBand(outer, band, Dark);
        DrawBand(inner, band, bright);
    }

    private static void DrawBand(Rectangle r, float thickness, Color color)
    {
        float shorter = MathF.Min(r.Width, r.Height);
        float corner = MathF.Min(shorter * ImageDrawer.CornerFraction, ImageDrawer.MaxCornerAt720 * Raylib.GetRenderHeight() / 720f) + thickness;
        float roundness = shorter > 0f ? Math.Clamp(2f * corner / shorter, 0f, 1f) : 0f;
        Raylib.DrawRectangleRoundedLinesEx(r, roundness, 8, thickness, color);
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2f * by, r.Height + 2f * by);

    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
}
