using System.Numerics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>
/// How wide and tall text is in the screens' font, without a window: the glyph advances of the same font
/// file, rasterised at the same size and for the same letters as <see cref="UiFont"/>, summed the way the
/// native text measure sums them. Layout checks run headless with it.
/// </summary>
public sealed unsafe class FontMetrics
{
    private const float LineSpacing = 2f;

    private readonly Dictionary<int, float> advances;
    private readonly float fallback;

    private FontMetrics(string path, Dictionary<int, float> advances)
    {
        Path = path;
        this.advances = advances;
        fallback = advances.TryGetValue('?', out float q) ? q : 0f;
    }

    public string Path { get; }

    /// <summary>The metrics of the font the window would load on this system, or null when it has none (it then draws the pixel font).</summary>
    public static FontMetrics? Load()
    {
        foreach (string path in UiFont.Candidates)
        {
            if (File.Exists(path) && Read(path) is { } metrics) return metrics;
        }
        return null;
    }

    private static FontMetrics? Read(string path)
    {
        byte[] file = File.ReadAllBytes(path);
        int[] codepoints = UiFont.Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cp = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, file.Length, UiFont.BaseSize, cp, codepoints.Length, FontType.Default);
        }
        if (glyphs is null) return null;
        var advances = new Dictionary<int, float>(codepoints.Length);
        for (int i = 0; i < codepoints.Length; i++)
        {
            var g = glyphs[i];
            // As the native measure does: the advance, or for a glyph without one its picture's width and offset.
            advances[g.Value] = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width + g.OffsetX;
        }
        Raylib.UnloadFontData(glyphs, codepoints.Length);
        return new FontMetrics(path, advances);
    }

    /// <summary>The size of <paramref name="text"/> drawn <paramref name="pixelSize"/> pixels tall: the widest line, and the lines' height.</summary>
    public Vector2 Measure(string text, float pixelSize)
    {
        float widest = 0f, line = 0f;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) c = char.ConvertToUtf32(text[i], text[++i]);
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }
            line += advances.TryGetValue(c, out float a) ? a : fallback;
        }
        widest = MathF.Max(widest, line);
        float scale = pixelSize / UiFont.BaseSize;
        // Each further line adds the size and the native line spacing of 2 pixels.
        return new Vector2(widest * scale, pixelSize * lines + LineSpacing * (lines - 1));
    }
}
