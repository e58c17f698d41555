/*
 * Converts game colours to Raylib's, clamping and rounding each float channel to 0..255.
 */
using GameColor = Harvester.Platform.Mathematics.Color;
using NativeColor = Raylib_cs.Color;

namespace Harvester.Desktop.Rendering;

public static class ColorConversion
{
    public static NativeColor ToNative(GameColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float channel)
    {
        // Clamp passes NaN through, and casting NaN to byte gives an unspecified value.
        if (float.IsNaN(channel)) return 0;
        return (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
    }
}
