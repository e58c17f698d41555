using Raylib_cs;

namespace Harvester.Desktop.Rendering.UI;

/// <summary>A named picture the screens can show in an image's place.</summary>
internal abstract class Icon
{
    /// <param name="rect">Window pixels from the top-left.</param>
    /// <param name="color">The image's colour: mask icons are drawn in it, full-colour icons take only its alpha.</param>
    public abstract void Draw(Rectangle rect, Color color);
}
