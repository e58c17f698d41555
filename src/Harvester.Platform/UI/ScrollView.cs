using System.Numerics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.UI;

/// <summary>
/// A horizontal scrolling view: dragging or the mouse wheel moves its scroll bar between 0 (content's left
/// edge at the view's left) and 1 (content's right edge at the view's right), and the content follows the bar.
/// </summary>
public sealed class ScrollView : Component, IPointerDownHandler, IDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }

    public ScrollBar? ScrollBar { get; set; }

    /// <summary>Share of the scroll range one wheel notch moves.</summary>
    public float WheelStep { get; set; } = 0.0256f;

    /// <summary>How far the content can move, in screen pixels: its width less the view's.</summary>
    public float ScrollRangePixels
    {
        get
        {
            var view = GetComponent<RectTransform>();
            if (view is null || Content is null) return 0f;
            return MathF.Max(0f, Content.ScreenRect.Width - view.ScreenRect.Width);
        }
    }

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnDrag(PointerEventData eventData)
    {
        if (ScrollBar is null) return;
        float range = ScrollRangePixels;
        if (range <= 0f) return;
        ScrollBar.Value -= eventData.Delta.X / range;
    }

    public void OnScroll(PointerEventData eventData, float amount)
    {
        if (ScrollBar is null) return;
        ScrollBar.Value -= amount * WheelStep;
    }

    protected internal override void AfterFrame()
    {
        if (Content is null || ScrollBar is null) return;
        var view = GetComponent<RectTransform>();
        if (view is null) return;
        float k = view.Canvas?.ScaleFactor ?? 1f;
        float range = ScrollRangePixels / k;
        Content.Pivot = new Vector2(0f, 0.5f);
        Content.AnchorMin = new Vector2(0f, 0.5f);
        Content.AnchorMax = new Vector2(0f, 0.5f);
        Content.AnchoredPosition = new Vector2(-ScrollBar.Value * range, Content.AnchoredPosition.Y);
    }
}
