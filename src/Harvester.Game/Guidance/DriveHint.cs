using System.Collections.Immutable;
using System.Numerics;
using Harvester.Platform.Input;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Guidance;

/// <summary>
/// The first-launch animation ("StartAnim"): shows how to drive with the device the player has, chosen by the
/// device that gave input last: the W A S D keys pressed in turn, a mouse dragged with its button held, or a
/// gamepad's left stick turning. The keyboard is shown until another device speaks. The vehicle removes the
/// object at the first drive or click.
/// </summary>
public sealed class DriveHint : Component
{
    public enum Device
    {
        Keyboard,
        Mouse,
        Gamepad,
    }

    /// <summary>Each key is shown pressed for this long, in the order W, D, S, A (a turn round).</summary>
    public const float KeySeconds = 0.45f;

    /// <summary>Mouse movement below this many pixels a frame is a hand resting on it, not input.</summary>
    public const float MouseMovePixels = 3f;

    public const float StickThreshold = 0.3f;

    public static readonly ImmutableArray<string> Texts =
    [
        "Press W A S D to drive",
        "Click and drag to drive",
        "Push the left stick to drive",
    ];

    public SceneObject? KeyboardHint;
    public SceneObject? MouseHint;
    public SceneObject? GamepadHint;
    public TextLabel? Text;

    /// <summary>The key caps W, A, S, D.</summary>
    public Image?[] Keys = new Image?[4];

    public Color KeyColor = Color.White;
    public Color KeyPressedColor = Color.FromBytes(255, 200, 40);
    public RectTransform? MouseIcon;

    /// <summary>Marks where the drag began while the button is held.</summary>
    public SceneObject? PressMark;
    public RectTransform? StickKnob;

    /// <summary>How far the mouse is dragged and the knob leans, in canvas units.</summary>
    public float Reach = 26f;

    public Device Shown = Device.Keyboard;

    private static readonly ImmutableArray<int> KeyOrder = [0, 3, 2, 1]; // W, D, S, A
    private float clock;
    private Vector2 mouseHome;

    // Set up at the first frame, once the scene has filled in the parts.
    protected override void FirstFrame()
    {
        if (MouseIcon is not null) mouseHome = MouseIcon.AnchoredPosition;
        Show(Shown);
    }

    protected override void Frame()
    {
        var device = LastUsed(Shown);
        if (device != Shown) Show(device);
        clock += Engine.Time.UnscaledDeltaTime;
        Animate();
    }

    /// <summary>The device that gave input this frame, or <paramref name="current"/> when none did.</summary>
    private Device LastUsed(Device current)
    {
        var input = Engine.Input;
        if (input.Keyboard.GetControl("anyKey").IsPressed) return Device.Keyboard;
        if (AnyPressed(input.Gamepad) || input.Gamepad.LeftStick.Magnitude >= StickThreshold) return Device.Gamepad;
        var mouse = input.Mouse;
        if (mouse.LeftButton.IsPressed || mouse.RightButton.IsPressed || mouse.GetControl("delta").Magnitude >= MouseMovePixels) return Device.Mouse;
        if (input.Touchscreen.Press.IsPressed) return Device.Mouse;
        return current;
    }

    private static bool AnyPressed(Gamepad pad)
    {
        var controls = pad.Controls;
        for (int i = 0; i < controls.Count; i++)
        {
            if (controls[i].Kind == InputControlKind.Button && controls[i].IsPressed) return true;
        }
        return false;
    }

    public void Show(Device device)
    {
        Shown = device;
        clock = 0f;
        KeyboardHint?.SetActive(device == Device.Keyboard);
        MouseHint?.SetActive(device == Device.Mouse);
        GamepadHint?.SetActive(device == Device.Gamepad);
        if (Text is not null) Text.Text = Texts[(int)device];
    }

    private void Animate()
    {
        switch (Shown)
        {
            case Device.Keyboard:
                int pressed = KeyOrder[(int)(clock / KeySeconds) % KeyOrder.Length];
                for (int i = 0; i < Keys.Length; i++)
                {
                    if (Keys[i] is not { } key) continue;
                    key.Color = i == pressed ? KeyPressedColor : KeyColor;
                    key.SceneObject.Transform.LocalScale = Vector3.One * (i == pressed ? 0.9f : 1f);
                }
                break;
            case Device.Mouse:
                // Press, drag up and to the right, let go, come back: one drive with the mouse.
                float u = clock % 1.6f / 1.6f;
                float along = u < 0.15f ? 0f : u < 0.65f ? (u - 0.15f) / 0.5f : u < 0.8f ? 1f : 1f - (u - 0.8f) / 0.2f;
                var offset = new Vector2(0.8f, 0.6f) * (Reach * along);
                if (MouseIcon is not null) MouseIcon.AnchoredPosition = mouseHome + offset;
                bool held = u >= 0.15f && u < 0.8f;
                if (PressMark is not null && PressMark.ActiveSelf != held) PressMark.SetActive(held);
                break;
            case Device.Gamepad:
                float a = clock * MathF.Tau / 1.6f;
                if (StickKnob is not null) StickKnob.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (Reach * 0.7f);
                break;
        }
    }
}
