using System.Numerics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.UI;

/// <summary>
/// Turns the primary pointer (a touch, else the mouse's left button) into pointer events on screen
/// elements: down and up to the element pressed, drags while held, a click when released over the same
/// element, and wheel scrolls to the element under the mouse. Runs once per frame after the input update.
/// </summary>
public sealed class UiEventSystem
{
    private readonly Engine engine;
    private readonly PointerEventData pointer = new();
    private readonly List<Canvas> canvases = new();
    private SceneObject? pressTarget;
    private SceneObject? clickTarget;
    private SceneObject? dragTarget;
    private bool pressed;
    private bool dragged;
    private Vector2 lastPosition;

    /// <summary>A press that moves farther than this (pixels) is a drag: releasing it clicks nothing.</summary>
    public float DragThreshold { get; set; } = 12f;

    internal UiEventSystem(Engine engine)
    {
        this.engine = engine;
        Focus = new FocusNavigator(engine);
    }

    /// <summary>The keyboard and gamepad focus among the buttons of the screen on top.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>The button pressed last (by the pointer, the keys or the bot), so an answer can show where the player pressed.</summary>
    public Button? LastClicked { get; private set; }

    /// <summary>The frame of <see cref="LastClicked"/>'s press.</summary>
    public long LastClickFrame { get; private set; } = -1;

    internal void NoteClick(Button button)
    {
        LastClicked = button;
        LastClickFrame = engine.Time.FrameCount;
    }

    /// <summary>The object that took the current press, if any.</summary>
    public SceneObject? PressedObject => pressed ? pointer.PressedObject : null;

    internal void Update()
    {
        var input = engine.Input;
        var touch = input.Touchscreen;
        bool touchDown = touch.Press.IsPressed;
        bool touchActive = touchDown || touch.Press.WasReleasedThisFrame;
        bool down = touchActive ? touchDown : input.Mouse.LeftButton.IsPressed;
        Vector2 position = touchActive ? touch.Position.ReadVector2() : input.Mouse.Position.ReadVector2();

        if (down && !pressed) BeginPress(position, touchActive);
        else if (down && pressed) ContinuePress(position);
        else if (!down && pressed) EndPress(position);

        float scroll = input.Mouse.Scroll.ReadFloat();
        if (scroll != 0f && !touchActive) SendScroll(position, scroll);
        Focus.Update();
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint) => Raycast(screenPoint, throughMasks: false);

    /// <summary>As <see cref="Raycast(Vector2)"/>; <paramref name="throughMasks"/> also finds elements a mask hides (a list scrolled away).</summary>
    public Graphic? Raycast(Vector2 screenPoint, bool throughMasks)
    {
        canvases.Clear();
        engine.Objects.FindAll(canvases);
        canvases.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        Graphic? hit = null;
        foreach (var c in canvases) Walk(c.SceneObject, screenPoint, throughMasks, ref hit);
        canvases.Clear();
        return hit;
    }

    private static void Walk(SceneObject o, Vector2 point, bool throughMasks, ref Graphic? hit)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.IsActiveAndEnabled && g.RaycastTarget)
            {
                var rt = g.RectTransform;
                if (rt is null) continue;
                float k = rt.Canvas?.ScaleFactor ?? 1f;
                var rect = rt.CanvasRect.Padded(g.RaycastPadding);
                if (rect.Contains(point / k)) hit = g; // later in draw order wins
            }
        }
        var mask = o.GetComponent<RectMask>();
        if (!throughMasks && mask is not null && mask.IsActiveAndEnabled && o.GetComponent<RectTransform>() is { } maskRect && !maskRect.ScreenRect.Contains(point)) return;
        for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i), point, throughMasks, ref hit);
    }

    private void BeginPress(Vector2 position, bool isTouch)
    {
        pressed = true;
        dragged = false;
        lastPosition = position;
        pointer.Position = position;
        pointer.PressPosition = position;
        pointer.Delta = Vector2.Zero;
        pointer.IsTouch = isTouch;
        var hit = Raycast(position)?.SceneObject;
        pointer.PressedObject = hit;
        pressTarget = FindHandler<IPointerDownHandler>(hit);
        clickTarget = FindHandler<IPointerClickHandler>(hit);
        dragTarget = FindHandler<IDragHandler>(hit);
        pressTarget ??= clickTarget;
        // A button pressed with the pointer takes the focus too, so keys go on from where the player is.
        if (clickTarget?.GetComponent<Button>() is { } button) Focus.FocusFromPointer(button);
        if (pressTarget is not null) Send<IPointerDownHandler>(pressTarget, static (h, e) => h.OnPointerDown(e));
    }

    private void ContinuePress(Vector2 position)
    {
        if (position == lastPosition) return;
        if (Vector2.Distance(position, pointer.PressPosition) > DragThreshold) dragged = true;
        pointer.Delta = position - lastPosition;
        pointer.Position = position;
        lastPosition = position;
        if (dragTarget is not null) Send<IDragHandler>(dragTarget, static (h, e) => h.OnDrag(e));
    }

    private void EndPress(Vector2 position)
    {
        pressed = false;
        pointer.Delta = position - lastPosition;
        pointer.Position = position;
        if (pressTarget is not null) Send<IPointerUpHandler>(pressTarget, static (h, e) => h.OnPointerUp(e));
        if (clickTarget is not null && !dragged)
        {
            var releasedOver = FindHandler<IPointerClickHandler>(Raycast(position)?.SceneObject);
            if (releasedOver == clickTarget) Send<IPointerClickHandler>(clickTarget, static (h, e) => h.OnPointerClick(e));
        }
        pressTarget = clickTarget = dragTarget = null;
        pointer.PressedObject = null;
    }

    /// <summary>Forgets the current press without sending anything (after a device reset).</summary>
    public void CancelPress()
    {
        pressed = false;
        pressTarget = clickTarget = dragTarget = null;
        pointer.PressedObject = null;
    }

    private void SendScroll(Vector2 position, float amount)
    {
        var target = FindHandler<IScrollHandler>(Raycast(position)?.SceneObject);
        if (target is null) return;
        pointer.Position = position;
        foreach (var c in target.ComponentList)
        {
            if (c is IScrollHandler h && c.IsActiveAndEnabled)
            {
                try { h.OnScroll(pointer, amount); }
                catch (Exception e) { engine.ReportError(c, "scroll", e); }
            }
        }
    }

    private static SceneObject? FindHandler<T>(SceneObject? o) where T : class
    {
        for (; o is not null; o = o.Parent)
        {
            foreach (var c in o.ComponentList)
            {
                if (c is T && c.IsActiveAndEnabled) return o;
            }
        }
        return null;
    }

    private void Send<T>(SceneObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].IsActiveAndEnabled)
            {
                try { call(h, pointer); }
                catch (Exception e) { engine.ReportError(comps[i], typeof(T).Name, e); }
            }
        }
    }
}
