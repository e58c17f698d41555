using System.Numerics;
using Harvester.Platform.Input;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Vehicle;

/// <summary>
/// The floating on-screen stick: invisible at rest, shown at 60% while dragged, displaced from the touch
/// point by at most <see cref="StickMovementRange"/>; its deflection (length 0 to 1) feeds the control it names.
/// A ring shown with the knob stays at the drag's start, so the knob's place in it shows the direction.
/// </summary>
public sealed class FloatingStick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const string RingName = "Stick Ring";

    public Image? Image;

    /// <summary>The ring round the knob's rest point, set by the scene builder.</summary>
    public Image? Ring;
    public bool IsTransparent = true;
    /// <summary>
    /// In the parent rectangle's units, not screen pixels. It has to be above zero, being the
    /// divisor in OnDrag.
    /// </summary>
    public float StickMovementRange = 50f;
    public string StickControlPath = "<Gamepad>/leftStick";
    public Vector3 StartPos;
    public Vector2 PointerDownPos;

    private OnScreenControl? control;
    private RectTransform? rect;

    protected override void Created()
    {
        Image = GetComponent<Image>();
        rect = GetComponent<RectTransform>();
        control = new OnScreenControl(Engine.Input, StickControlPath);
        IsTransparent = true;
        if (Image is not null) Image.Color = Color.White.WithAlpha(0f);
    }

    protected override void FirstFrame()
    {
        if (Ring is not null) Ring.Color = Color.White.WithAlpha(0f);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        PointerDownPos = ToParentLocal(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (IsTransparent)
        {
            if (Image is not null) Image.Color = Color.White.WithAlpha(0.6f);
            if (Ring is not null) Ring.Color = Color.White.WithAlpha(0.6f);
            IsTransparent = false;
        }
        if (Ring?.SceneObject.GetComponent<RectTransform>() is { } ringRect) ringRect.AnchoredPosition = new Vector2(StartPos.X, StartPos.Y);
        var d = ToParentLocal(eventData.Position) - PointerDownPos;
        if (d.Length() > StickMovementRange) d = Vector2.Normalize(d) * StickMovementRange;
        if (rect is not null) rect.AnchoredPosition = new Vector2(StartPos.X + d.X, StartPos.Y + d.Y);
        control?.SendValueToControl(d / StickMovementRange);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    protected override void FocusChanged(bool hasFocus) => ResetAndRelease();

    protected override void PauseChanged(bool paused) => ResetAndRelease();

    /// <summary>
    /// Clears the touchscreen state and the UI press before zeroing the stick, so a touch held
    /// across the interruption does not go on steering.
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
        if (!IsTransparent)
        {
            if (Image is not null) Image.Color = Color.White.WithAlpha(0f);
            if (Ring is not null) Ring.Color = Color.White.WithAlpha(0f);
            IsTransparent = true;
        }
    }

    /// <summary>A screen point in the parent rectangle's units, from its bottom-left corner.</summary>
    private Vector2 ToParentLocal(Vector2 screenPoint)
    {
        var parentRect = SceneObject.Parent?.GetComponent<RectTransform>();
        if (parentRect is not null) return parentRect.ScreenPointToLocal(screenPoint);
        float k = rect?.Canvas?.ScaleFactor ?? 1f;
        return screenPoint / k;
    }
}
