using System.Numerics;

namespace Harvester.Platform.UI;

/// <summary>One pointer (mouse or touch) as the event system saw it.</summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now, in screen pixels from the bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous event.</summary>
    public Vector2 Delta { get; internal set; }

    public bool IsTouch { get; internal set; }

    /// <summary>The object that took the press.</summary>
    public Scenes.SceneObject? PressedObject { get; internal set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData, float amount);
}
