using System.Numerics;

namespace Harvester.Platform.UI;

/// <summary>A rectangle from its bottom-left corner (x, y) with a width and height.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>Grows the rectangle by (left, bottom, right, top); negative values shrink it.</summary>
    public Rect Padded(Vector4 padding) =>
        new(X - padding.X, Y - padding.Y, Width + padding.X + padding.Z, Height + padding.Y + padding.W);
}
