using System.Numerics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>The on-screen stick's knob: a ring around a solid centre, in the image's colour, with a faint dark edge.</summary>
internal sealed class StickIcon : Icon
{
    public override void Draw(Rectangle rect, Color color)
    {
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float r = MathF.Min(rect.Width, rect.Height) * 0.5f;
        var edge = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.3f));
        Raylib.DrawRing(centre, r * 0.8f, r, 0f, 360f, 48, color);
        Raylib.DrawRingLines(centre, r * 0.8f, r, 0f, 360f, 48, edge);
        Raylib.DrawCircleV(centre, r * 0.46f, color);
        Raylib.DrawCircleLinesV(centre, r * 0.46f, edge);
    }
}
