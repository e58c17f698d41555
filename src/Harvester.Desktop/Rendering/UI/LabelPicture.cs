using System.Numerics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>
/// An outlined label drawn once into a texture of its own (its eight ink copies and its text) and laid on the
/// screen as one quad each frame until its text, size or colour changes: a label's pixels are shaded once a
/// frame instead of nine times, each a filtered read of the font. The copies are composited in the texture over
/// clear black with their colour premultiplied by their coverage, so laying the texture over the screen gives
/// the colours the copies drawn there in turn would (to the rounding of 8-bit channels).
/// </summary>
internal sealed class LabelPicture : IDisposable
{
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private RenderTexture2D target;
    private bool loaded;
    private int width, height;

    /// <summary>What the picture shows: the label's text version, draw size and colour when it was drawn.</summary>
    public int Version { get; private set; } = -1;

    public float DrawSize { get; private set; } = -1f;

    public Color Color { get; private set; }

    /// <summary>Pixels of room round the text for the outline and the glyphs' overhang.</summary>
    public int Pad { get; private set; }

    public bool Shows(int version, float drawSize, Color color) =>
        loaded && Version == version && DrawSize == drawSize && Color.R == color.R && Color.G == color.G && Color.B == color.B && Color.A == color.A;

    /// <summary>
    /// Binds the picture's texture, cleared, to draw into at (<see cref="Pad"/>, <see cref="Pad"/>) for text of
    /// <paramref name="textSize"/>; then <see cref="EndDrawing"/>. The texture is kept and grows only when a text
    /// outgrows it, so a count that changes every frame costs no new texture.
    /// </summary>
    /// <param name="scissored">Whether the screen's drawing is cut by a scissor now (a masked list), which must not cut the picture.</param>
    public void BeginDrawing(Vector2 textSize, int pad, int version, float drawSize, Color color, bool scissored)
    {
        Pad = pad;
        width = (int)MathF.Ceiling(textSize.X) + 2 * pad;
        height = (int)MathF.Ceiling(textSize.Y) + 2 * pad;
        if (!loaded || target.Texture.Width < width || target.Texture.Height < height)
        {
            if (loaded) Raylib.UnloadRenderTexture(target);
            // Some room to spare, so a count gaining a digit keeps its texture.
            target = Raylib.LoadRenderTexture(RoundUp(width, 32), RoundUp(height, 8));
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
            loaded = true;
        }
        (Version, DrawSize, Color) = (version, drawSize, color);
        // What is queued for the screen goes out first, under the scissor it was queued with.
        Rlgl.DrawRenderBatchActive();
        if (scissored) Rlgl.DisableScissorTest();
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void EndDrawing(bool scissored)
    {
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        if (scissored) Rlgl.EnableScissorTest();
    }

    /// <summary>Lays the picture with the text's top-left at <paramref name="at"/> (whole pixels, as the text was placed).</summary>
    public void Draw(Vector2 at)
    {
        if (!loaded) return;
        var texture = target.Texture;
        // Render targets are stored upside down: the picture's rows are the texture's top ones, read flipped.
        var source = new Rectangle(0f, texture.Height - height, width, -height);
        var dest = new Rectangle(at.X - Pad, at.Y - Pad, width, height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, Color.White);
        Raylib.EndBlendMode();
    }

    private static int RoundUp(int value, int step) => (value + step - 1) / step * step;

    public void Dispose()
    {
        if (loaded) Raylib.UnloadRenderTexture(target);
        loaded = false;
    }
}
