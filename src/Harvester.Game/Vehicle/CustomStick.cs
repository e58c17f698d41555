/*
 * Turns drags on a screen element into input for a named control. Created looks up the image and
 * rectangle and makes the OnScreenControl; OnPointerDown then stores the origin from which each
 * OnDrag measures. Pointer-up, a focus or pause change and a forced release all end in Release,
 * which sends zero and hides the image.
 */
using System.Numerics;
using Harvester.Platform.Input;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Vehicle;

/// <summary>
/// The floating on-screen stick: invisible at rest, shown at 60% while dragged, displaced from the touch
/// point by at most <see cref="m_MovementRange"/>; its deflection (length 0 to 1) feeds the control it names.
/// </summary>
public sealed class CustomStick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Image? image;
    public bool isTransparent = true;
    /// <summary>
    /// Must be above zero, because OnDrag divides by it.
    /// </summary>
    public float m_MovementRange = 50f;
    public string m_ControlPath = "<Gamepad>/leftStick";
    public Vector3 m_StartPos;
    public Vector2 m_PointerDownPos;

    private OnScreenControl? control;
    private RectTransform? rect;

    public string controlPath
    {
        get => m_ControlPath;
        set
        {
            m_ControlPath = value;
            // Before Created has run there is no control yet; the stored path is then used when
            // Created makes it.
            if (control is not null) control.ControlPath = value;
        }
    }

    public float movementRange
    {
        get => m_MovementRange;
        set => m_MovementRange = value;
    }

    protected override void Created()
    {
        image = GetComponent<Image>();
        rect = GetComponent<RectTransform>();
        control = new OnScreenControl(Engine.Input, m_ControlPath);
        isTransparent = true;
        if (image is not null) image.Color = Color.White.WithAlpha(0f);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        // Kept in parent units, so later drag points subtract directly. The image stays hidden
        // until the first drag.
        m_PointerDownPos = ToParentLocal(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (isTransparent)
        {
            if (image is not null) image.Color = Color.White.WithAlpha(0.6f);
            isTransparent = false;
        }
        var d = ToParentLocal(eventData.Position) - m_PointerDownPos;
        // With a range of 50, a drag of (60, 80) has length 100 and is cut to (30, 40), which is
        // sent as (0.6, 0.8).
        if (d.Length() > m_MovementRange) d = Vector2.Normalize(d) * m_MovementRange;
        if (rect is not null) rect.AnchoredPosition = new Vector2(m_StartPos.X + d.X, m_StartPos.Y + d.Y);
        control?.SendValueToControl(d / m_MovementRange);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    protected override void FocusChanged(bool hasFocus) => ResetAndRelease();

    protected override void PauseChanged(bool paused) => ResetAndRelease();

    public void ForceReleaseInputHandler() => Release();

    /// <summary>
    /// Runs on gaining as well as losing focus, since both callers ignore their flag. The
    /// touchscreen and the UI press are cleared first, then the stick returns to zero.
    /// </summary>
    private void ResetAndRelease()
    {
        Engine.Input.ResetDevice(Engine.Input.Touchscreen);
        Engine.Ui.CancelPress();
        Release();
    }

    private void Release()
    {
        control?.SendValueToControl(Vector2.Zero);
        if (!isTransparent)
        {
            if (image is not null) image.Color = Color.White.WithAlpha(0f);
            isTransparent = true;
        }
    }

    /// <summary>A screen point in the parent rectangle's units, from its bottom-left corner.</summary>
    private Vector2 ToParentLocal(Vector2 screenPoint)
    {
        var parentRect = SceneObject.Parent?.GetComponent<RectTransform>();
        if (parentRect is not null) return parentRect.ScreenPointToLocal(screenPoint);
        // Without a parent rectangle, pixels are divided by the canvas scale: at scale 2, (200,
        // 100) becomes (100, 50).
        float k = rect?.Canvas?.ScaleFactor ?? 1f;
        return screenPoint / k;
    }
}
