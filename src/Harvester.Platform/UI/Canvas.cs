using Harvester.Platform.Scenes;

namespace Harvester.Platform.UI;

/// <summary>
/// Root of a screen overlay. Its rectangle is the whole screen, measured from the bottom-left corner in
/// canvas units: screen pixels divided by <see cref="ScaleFactor"/>. With a reference height the canvas
/// scales with the window so that layouts and text keep their proportions at any size.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvas height in units that the layout was made for; 0 keeps one unit per pixel.</summary>
    public float ReferenceHeight { get; set; }

    /// <summary>Canvases with a higher order draw on top and get pointer events first.</summary>
    public int SortOrder { get; set; }

    public float ScaleFactor => ReferenceHeight > 0f ? Math.Max(0.01f, Engine.Screen.Height / ReferenceHeight) : 1f;

    public float Width => Engine.Screen.Width / ScaleFactor;

    public float Height => Engine.Screen.Height / ScaleFactor;

    public Rect Rect => new(0f, 0f, Width, Height);
}
