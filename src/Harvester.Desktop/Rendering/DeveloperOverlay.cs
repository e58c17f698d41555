using System.Numerics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>Developer mode's readout in the bottom-left corner, clear of the game's screens: frames per second and meshes drawn.</summary>
internal sealed class DeveloperOverlay(ScreenText text)
{
    private const float TextHeight = 0.03f;

    /// <summary>Weight of the newest frame in the smoothed frame time: steady digits, still quick to follow a change.</summary>
    private const double Smoothing = 0.05;

    private readonly char[] line = new char[64];
    private double averageFrameSeconds;

    /// <summary>Takes the real duration of each frame, measured by the host.</summary>
    public void AddFrameTime(double seconds)
    {
        if (seconds <= 0) return;
        averageFrameSeconds = averageFrameSeconds <= 0 ? seconds : averageFrameSeconds + (seconds - averageFrameSeconds) * Smoothing;
    }

    public void Draw(int meshesDrawn)
    {
        Span<char> s = line;
        int n = 0;
        Append(s, ref n, averageFrameSeconds > 0 ? (int)Math.Round(1.0 / averageFrameSeconds) : 0);
        Append(s, ref n, " fps  ");
        Append(s, ref n, meshesDrawn);
        Append(s, ref n, " meshes");
        float margin = Raylib.GetRenderHeight() * 0.01f;
        float shadow = MathF.Max(1f, MathF.Round(ScreenText.FontSize(TextHeight, Raylib.GetRenderHeight()) / 12f));
        float top = Raylib.GetRenderHeight() - margin - shadow - ScreenText.FontSize(TextHeight, Raylib.GetRenderHeight());
        // Light text over a dark shadow reads on sky, field and the black of a scene without a camera alike.
        text.Draw(s[..n], new Vector2(margin + shadow, top + shadow), TextHeight, new Color(0, 0, 0, 200));
        text.Draw(s[..n], new Vector2(margin, top), TextHeight, Color.White);
    }

    private static void Append(Span<char> s, ref int n, int value)
    {
        if (value.TryFormat(s[n..], out int written, provider: System.Globalization.CultureInfo.InvariantCulture)) n += written;
    }

    private static void Append(Span<char> s, ref int n, string value)
    {
        int count = Math.Min(value.Length, s.Length - n);
        value.AsSpan(0, count).CopyTo(s[n..]);
        n += count;
    }
}
