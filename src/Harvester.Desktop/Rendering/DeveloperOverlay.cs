using System.Numerics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>Developer mode's readout in the top-left corner: frames per second and meshes drawn.</summary>
internal sealed class DeveloperOverlay(ScreenText text)
{
    private const float TextHeight = 0.03f;
    private readonly char[] line = new char[64];

    public void Draw(int meshesDrawn)
    {
        Span<char> s = line;
        int n = 0;
        Append(s, ref n, Raylib.GetFPS());
        Append(s, ref n, " fps  ");
        Append(s, ref n, meshesDrawn);
        Append(s, ref n, " meshes");
        float margin = Raylib.GetRenderHeight() * 0.01f;
        text.Draw(s[..n], new Vector2(margin, margin), TextHeight, Color.Black);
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
