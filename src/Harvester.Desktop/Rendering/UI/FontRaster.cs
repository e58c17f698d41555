using Raylib_cs;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>
/// A font's glyphs rasterised and packed into one atlas picture in memory, not yet on the graphics card: the part
/// of loading a font that needs no window, mipmaps included. <see cref="ToFont"/> uploads it, once, on the window's thread.
/// </summary>
internal sealed unsafe record FontRaster
{
    /// <summary>Space around each glyph in the atlas, so filtering never bleeds one glyph into the next.</summary>
    private const int Padding = 4;

    /// <summary>The font file, or null when none could be read.</summary>
    public string? Path { get; init; }

    /// <summary>Candidates that were present but could not be read.</summary>
    public IReadOnlyList<string> Failed { get; init; } = [];

    private int size;
    private int glyphCount;
    private nint glyphs;
    private nint recs;
    private Image atlas;
    private bool uploaded;

    public static FontRaster? TryMake(string path, int size, int[] codepoints)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, size, cp, codepoints.Length, FontType.Default);
        }
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        // The smaller copies are made here too, so the graphics card only stores them.
        Raylib.ImageMipmaps(&atlas);
        return new FontRaster { Path = path, size = size, glyphCount = codepoints.Length, glyphs = (nint)glyphs, recs = (nint)recs, atlas = atlas };
    }

    /// <summary>Uploads the atlas as a texture smoothed by mipmaps; the font then owns the glyphs. Call once, with the window open.</summary>
    public Font ToFont()
    {
        if (uploaded || Path is null) throw new InvalidOperationException("This font raster holds no glyphs to upload.");
        uploaded = true;
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        if (texture.Id != 0) Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return new Font
        {
            BaseSize = size,
            GlyphCount = glyphCount,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = (Rectangle*)recs,
            Glyphs = (GlyphInfo*)glyphs,
        };
    }
}
