namespace Harvester.Desktop.Hosting;

/// <summary>A rectangle of the desktop in pixels: a monitor's area a window may lie on.</summary>
public readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public bool Contains(int x, int y) => x >= X && x < X + Width && y >= Y && y < Y + Height;

    /// <summary>True when a window of this size at this corner lies wholly inside the area.</summary>
    public bool Holds(int x, int y, int width, int height) =>
        x >= X && y >= Y && x + width <= X + Width && y + height <= Y + Height;
}
