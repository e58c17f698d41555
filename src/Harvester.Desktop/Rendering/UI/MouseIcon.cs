using System.Numerics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>A computer mouse seen from above, its left button held down in the image's colour.</summary>
internal sealed class MouseIcon : Icon
{
    private static readonly Color Body = new(245, 245, 245, 255);
    private static readonly Color Edge = new(40, 45, 60, 255);

    public override void Draw(Rectangle rect, Color color)
    {
        float w = MathF.Min(rect.Width, rect.Height * 0.7f);
        float h = w / 0.7f;
        var body = new Rectangle(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
        var edge = Edge with { A = color.A };
        Raylib.DrawRectangleRounded(body, 0.9f, 12, Body with { A = color.A });
        // The left button: the upper left quarter, in the image's colour.
        var left = new Rectangle(body.X + w * 0.08f, body.Y + h * 0.06f, w * 0.4f, h * 0.36f);
        Raylib.DrawRectangleRounded(left, 0.6f, 8, color);
        float thick = MathF.Max(1.5f, w * 0.06f);
        Raylib.DrawLineEx(new Vector2(body.X + w * 0.5f, body.Y + h * 0.02f), new Vector2(body.X + w * 0.5f, body.Y + h * 0.44f), thick, edge);
        Raylib.DrawLineEx(new Vector2(body.X + w * 0.04f, body.Y + h * 0.44f), new Vector2(body.X + w * 0.96f, body.Y + h * 0.44f), thick, edge);
        Raylib.DrawRectangleRoundedLinesEx(body, 0.9f, 12, thick, edge);
    }
}
