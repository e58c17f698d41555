using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// Text on screen, sized as a fraction of the window height so it reads the same at any window size.
/// Uses the native default font; text is encoded into a reused buffer, so drawing allocates nothing.
/// Positions are in pixels from the top-left corner of the window.
/// </summary>
public sealed unsafe class ScreenText
{
    /// <summary>Below this the default font's pixels blur into each other.</summary>
    public const float MinimumFontSize = 10f;

    private byte[] buffer = new byte[256];

    /// <summary>Font size in pixels for text <paramref name="heightFraction"/> of a window <paramref name="screenHeight"/> pixels tall.</summary>
    public static float FontSize(float heightFraction, int screenHeight) =>
        MathF.Max(MinimumFontSize, MathF.Round(heightFraction * screenHeight));

    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float heightFraction, Color color)
    {
        float size = FontSize(heightFraction, Raylib.GetRenderHeight());
        fixed (byte* p = Encode(text))
        {
            Raylib.DrawTextEx(Raylib.GetFontDefault(), (sbyte*)p, topLeft, size, Spacing(size), color);
        }
    }

    private static float Spacing(float size) => size / MinimumFontSize;

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < needed) buffer = new byte[Math.Max(needed, buffer.Length * 2)];
        int written = Encoding.UTF8.GetBytes(text, buffer);
        buffer[written] = 0;
        return buffer;
    }
}
