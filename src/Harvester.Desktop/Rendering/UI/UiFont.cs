using System.Numerics;
using Harvester.Platform.Diagnostics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>
/// The font of the screens: a bold sans-serif font of the system, rasterised once at a large size and
/// smoothly scaled down (mipmaps, trilinear filtering), so labels stay crisp at any size. Without such a font
/// on the system the native default font is used, drawn at whole multiples of its size where it can be.
/// </summary>
internal sealed unsafe class UiFont : IDisposable
{
    /// <summary>Glyphs are rasterised this many pixels tall; labels are drawn at or below it.</summary>
    public const int BaseSize = 64;

    /// <summary>Bold sans-serif fonts that systems commonly ship, best first. Only fonts already present are used.</summary>
    public static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
        @"C:\Windows\Fonts\segoeuib.ttf",
    ];

    private readonly bool owned;

    private UiFont(Font font, bool owned, string? path)
    {
        Font = font;
        this.owned = owned;
        Path = path;
    }

    public Font Font { get; }

    /// <summary>The font file in use, or null for the native default font.</summary>
    public string? Path { get; }

    /// <summary>Makes the font from glyphs rasterised beforehand (see <see cref="Rasterise"/>); call with the window open.</summary>
    public static UiFont Load(FontRaster? raster, ILog log)
    {
        foreach (string path in raster?.Failed ?? []) log.Warning($"The font {path} could not be loaded; trying the next one.");
        if (raster?.Path is string found)
        {
            var font = raster.ToFont();
            if (font.Texture.Id != 0 && font.GlyphCount > 0) return new UiFont(font, owned: true, found);
            log.Warning($"The font {found} could not be loaded; screens use the built-in pixel font.");
        }
        else
        {
            log.Info("No scalable system font found; screens use the built-in pixel font.");
        }
        return new UiFont(Raylib.GetFontDefault(), owned: false, path: null);
    }

    /// <summary>
    /// Reads and rasterises the first candidate font found: work for the processor only, so it may run on another
    /// thread while the window opens.
    /// </summary>
    public static FontRaster Rasterise()
    {
        var failed = new List<string>();
        foreach (string path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var raster = FontRaster.TryMake(path, BaseSize, Codepoints());
            if (raster is not null) return raster with { Failed = failed };
            failed.Add(path);
        }
        return new FontRaster { Failed = failed };
    }

    /// <summary>Printable ASCII, Latin-1, and the letters of Turkish that Latin-1 lacks (the game's texts use them).</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x011E, 0x011F, 0x0130, 0x0131, 0x015E, 0x015F, 0x2026, 0x2013, 0x2014, 0x20AC]);
        return list.ToArray();
    }

    /// <summary>The size to draw at for a wanted pixel size: the pixel font keeps whole multiples so its pixels stay square.</summary>
    public float DrawSize(float wanted)
    {
        if (owned) return MathF.Max(1f, wanted);
        float native = Font.BaseSize;
        return MathF.Max(native, MathF.Round(wanted / native) * native);
    }

    public float Spacing(float size) => owned ? 0f : size / Font.BaseSize;

    public Vector2 Measure(byte* utf8, float size) => Raylib.MeasureTextEx(Font, (sbyte*)utf8, size, Spacing(size));

    public void Draw(byte* utf8, Vector2 topLeft, float size, Color color) =>
        Raylib.DrawTextEx(Font, (sbyte*)utf8, topLeft, size, Spacing(size), color);

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(Font);
    }
}
