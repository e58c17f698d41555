/*
 * Turns a hue into RGB by cutting the colour circle into six sectors, in each of which one channel
 * holds v, one the minimum p, and one ramps between them.
 */
namespace Harvester.Platform.Mathematics;

public static class Hsv
{
    /// <summary>Hue, saturation and value, each 0..1 (hue wraps), to an opaque colour.</summary>
    public static Color ToRgb(float h, float s, float v)
    {
        h -= MathF.Floor(h);
        s = Math.Clamp(s, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        if (s <= 0f) return new Color(v, v, v);
        float sector = h * 6f;
        // A hue of -1e-9 wraps to exactly 1 in float, giving sector 6; the remainder brings it
        // back to 0.
        int i = (int)MathF.Floor(sector) % 6;
        float f = sector - MathF.Floor(sector);
        float p = v * (1f - s);
        float q = v * (1f - s * f);
        float t = v * (1f - s * (1f - f));
        return i switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}
