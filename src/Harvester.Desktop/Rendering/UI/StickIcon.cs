using System.Numerics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>
/// The on-screen stick, in the image's colour with a faint dark edge: a ring around a solid centre ("stick"), or
/// its parts alone: the ring that stays where a drag began ("stickRing", with a light fill) and the knob that
/// moves inside it ("stickKnob").
/// </summary>
internal sealed class StickIcon(bool ring = true, bool knob = true) : Icon
{
    public override void Draw(Rectangle rect, Color color)
    {
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float r = MathF.Min(rect.Width, rect.Height) * 0.5f;
        var edge = new Color((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.3f));
        if (ring)
        {
            if (!knob) Raylib.DrawCircleV(centre, r * 0.8f, new Color(color.R, color.G, color.B, (byte)(color.A * 0.25f)));
            Raylib.DrawRing(centre, r * 0.8f, r, 0f, 360f, 48, color);
            Raylib.DrawRingLines(centre, r * 0.8f, r, 0f, 360f, 48, edge);
        }
        if (!knob) return;
        float k = ring ? r * 0.46f : r;
        Raylib.DrawCircleV(centre, k, color);
        Raylib.DrawCircleLinesV(centre, k, edge);
    }
}
