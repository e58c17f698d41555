using Raylib_cs;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>The storage bin: a slatted crate with a rim, heaped with crops, drawn in shades of the image's colour.</summary>
internal sealed class BinIcon : Icon
{
    public override void Draw(Rectangle rect, Color color)
    {
        float s = MathF.Min(rect.Width, rect.Height);
        float x = rect.X + (rect.Width - s) * 0.5f, y = rect.Y + (rect.Height - s) * 0.5f;
        var dark = Shade(color, 0.62f);
        var heap = Shade(color, 1.18f);

        // The heap of crops showing above the rim: three round tops.
        Raylib.DrawCircleV(new(x + s * 0.32f, y + s * 0.36f), s * 0.16f, heap);
        Raylib.DrawCircleV(new(x + s * 0.55f, y + s * 0.3f), s * 0.19f, heap);
        Raylib.DrawCircleV(new(x + s * 0.74f, y + s * 0.38f), s * 0.14f, heap);

        var body = new Rectangle(x + s * 0.12f, y + s * 0.42f, s * 0.76f, s * 0.5f);
        Raylib.DrawRectangleRounded(body, 0.25f, 4, color);
        for (int i = 1; i <= 2; i++)
        {
            float sx = body.X + body.Width * i / 3f;
            Raylib.DrawRectangleRec(new Rectangle(sx - s * 0.025f, body.Y + s * 0.1f, s * 0.05f, body.Height - s * 0.16f), dark);
        }
        Raylib.DrawRectangleRounded(new Rectangle(x + s * 0.04f, y + s * 0.38f, s * 0.92f, s * 0.13f), 0.5f, 4, dark);
    }

    private static Color Shade(Color c, float k) => new(
        (byte)Math.Min(255f, c.R * k), (byte)Math.Min(255f, c.G * k), (byte)Math.Min(255f, c.B * k), c.A);
}
