using System.Numerics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.UI;

/// <summary>
/// Places a screen element inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of itself), an offset of the pivot from the anchors and a size added to the anchors' span.
/// The element's object scale scales it about its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Anchors both corners at one point of the parent.</summary>
    public void Anchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Stretches over the whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset);
    }

    /// <summary>The rectangle this element covers, in its canvas's units.</summary>
    public Rect CanvasRect
    {
        get
        {
            Rect parent = ParentRect();
            var aMin = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
            var aMax = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
            var size = aMax - aMin + SizeDelta;
            var s = Transform.LocalScale;
            size = new Vector2(size.X * s.X, size.Y * s.Y);
            var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
            return new Rect(pivotPoint.X - size.X * Pivot.X, pivotPoint.Y - size.Y * Pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>The canvas this element belongs to: the nearest one up the hierarchy.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var o = SceneObject; o is not null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c is not null) return c;
            }
            return null;
        }
    }

    /// <summary>The rectangle in screen pixels, from the bottom-left corner.</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            float k = Canvas?.ScaleFactor ?? 1f;
            return new Rect(r.X * k, r.Y * k, r.Width * k, r.Height * k);
        }
    }

    /// <summary>A screen point in the local space of this rectangle (origin at its pivot, canvas units).</summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPoint)
    {
        float k = Canvas?.ScaleFactor ?? 1f;
        var r = CanvasRect;
        var pivot = new Vector2(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y);
        return screenPoint / k - pivot;
    }

    private Rect ParentRect()
    {
        var parent = SceneObject.Parent;
        if (parent is null) return new Rect(0f, 0f, Engine.Screen.Width, Engine.Screen.Height);
        var rt = parent.GetComponent<RectTransform>();
        if (rt is not null) return rt.CanvasRect;
        var canvas = parent.GetComponent<Canvas>();
        if (canvas is not null) return canvas.Rect;
        return new Rect(0f, 0f, Engine.Screen.Width, Engine.Screen.Height);
    }
}
