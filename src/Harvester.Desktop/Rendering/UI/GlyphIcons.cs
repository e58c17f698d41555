using System.Numerics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>A round-cornered button face in the image's colour with a white glyph on it.</summary>
internal sealed class ButtonGlyphIcon(Action<Rectangle> glyph) : Icon
{
    public override void Draw(Rectangle rect, Color color)
    {
        Raylib.DrawRectangleRounded(rect, 0.3f, 6, color);
        float s = MathF.Min(rect.Width, rect.Height) * 0.56f;
        glyph(new Rectangle(rect.X + (rect.Width - s) * 0.5f, rect.Y + (rect.Height - s) * 0.5f, s, s));
    }
}

/// <summary>The simple glyphs of the screens: pause, settings, map, coin, star and lock.</summary>
internal static class Glyphs
{
    private static readonly Color Ink = Color.White;
    private static readonly Color Shadow = new(0, 0, 0, 70);

    public static void Pause(Rectangle r)
    {
        float w = r.Width * 0.28f;
        Raylib.DrawRectangleRounded(new Rectangle(r.X + r.Width * 0.12f, r.Y, w, r.Height), 0.4f, 4, Ink);
        Raylib.DrawRectangleRounded(new Rectangle(r.X + r.Width * 0.6f, r.Y, w, r.Height), 0.4f, 4, Ink);
    }

    public static void Gear(Rectangle r)
    {
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float outer = r.Width * 0.5f, body = r.Width * 0.36f;
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Raylib.DrawLineEx(c + d * body * 0.6f, c + d * outer, r.Width * 0.2f, Ink);
        }
        Raylib.DrawCircleV(c, body, Ink);
        Raylib.DrawCircleV(c, body * 0.45f, Shadow);
    }

    /// <summary>A play triangle: the mark of an offer paid for by watching a video.</summary>
    public static void Video(Rectangle r)
    {
        var a = new Vector2(r.X + r.Width * 0.22f, r.Y);
        var b = new Vector2(r.X + r.Width * 0.22f, r.Y + r.Height);
        var c = new Vector2(r.X + r.Width * 0.95f, r.Y + r.Height / 2f);
        Raylib.DrawTriangle(a, b, c, Ink);
    }

    public static void Map(Rectangle r)
    {
        // A folded map: three panels, the middle one darker, with a marker.
        float w = r.Width / 3f;
        for (int i = 0; i < 3; i++)
        {
            var panel = new Rectangle(r.X + i * w, r.Y + (i == 1 ? 0f : r.Height * 0.08f), w * 0.96f, r.Height * 0.92f);
            Raylib.DrawRectangleRec(panel, i == 1 ? new Color(225, 235, 245, 255) : Ink);
        }
        var pin = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.38f);
        Raylib.DrawCircleV(pin, r.Width * 0.13f, new Color(230, 70, 60, 255));
        Raylib.DrawTriangle(pin + new Vector2(-r.Width * 0.12f, r.Height * 0.06f), pin + new Vector2(0f, r.Height * 0.32f), pin + new Vector2(r.Width * 0.12f, r.Height * 0.06f), new Color(230, 70, 60, 255));
    }
}

/// <summary>A gold coin with a rim and a shine, in the image's colour.</summary>
internal sealed class CoinIcon : Icon
{
    public override void Draw(Rectangle rect, Color color)
    {
        float s = MathF.Min(rect.Width, rect.Height);
        var c = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        Raylib.DrawCircleV(c + new Vector2(0f, s * 0.04f), s * 0.48f, Darker(color, 0.7f));
        Raylib.DrawCircleV(c, s * 0.46f, color);
        Raylib.DrawRing(c, s * 0.3f, s * 0.36f, 0f, 360f, 24, Darker(color, 0.82f));
        Raylib.DrawCircleV(c + new Vector2(-s * 0.14f, -s * 0.14f), s * 0.08f, new Color(255, 255, 255, (int)(color.A * 0.7f)));
    }

    internal static Color Darker(Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
}

/// <summary>A five-pointed star in the image's colour.</summary>
internal sealed class StarIcon : Icon
{
    public override void Draw(Rectangle rect, Color color)
    {
        float s = MathF.Min(rect.Width, rect.Height);
        var c = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f + s * 0.04f);
        float outer = s * 0.5f, inner = s * 0.21f;
        Span<Vector2> p = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float rr = (i & 1) == 0 ? outer : inner;
            p[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rr;
        }
        var edge = CoinIcon.Darker(color, 0.75f);
        for (int i = 0; i < 10; i++)
        {
            // Screen y grows downward, so the fan is wound clockwise on screen: pass the points in that order.
            Raylib.DrawTriangle(c, p[(i + 1) % 10], p[i], color);
            Raylib.DrawLineEx(p[i], p[(i + 1) % 10], MathF.Max(1f, s * 0.04f), edge);
        }
    }
}

/// <summary>A padlock over a dimmed tile: the image's colour is the tile, the lock is white.</summary>
internal sealed class LockIcon : Icon
{
    public override void Draw(Rectangle rect, Color color)
    {
        Raylib.DrawRectangleRounded(rect, 0.18f, 6, color);
        float s = MathF.Min(rect.Width, rect.Height) * 0.5f;
        var body = new Rectangle(rect.X + (rect.Width - s) / 2f, rect.Y + rect.Height * 0.5f - s * 0.1f, s, s * 0.72f);
        var c = new Vector2(rect.X + rect.Width / 2f, body.Y);
        Raylib.DrawRing(c, s * 0.26f, s * 0.4f, 180f, 360f, 16, Color.White);
        Raylib.DrawRectangleRounded(body, 0.25f, 4, Color.White);
        Raylib.DrawCircleV(new Vector2(c.X, body.Y + body.Height * 0.45f), s * 0.09f, color);
    }
}
