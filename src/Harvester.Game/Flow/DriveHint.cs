using System.Collections.Immutable;
using System.Numerics;
using Harvester.Platform.Input;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Flow;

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

    public SceneObject? keyboardHint;
    public SceneObject? mouseHint;
    public SceneObject? gamepadHint;
    public TextLabel? text;

    /// <summary>The key caps W, A, S, D.</summary>
    public Image?[] keys = new Image?[4];

    public Color keyColor = Color.White;
    public Color keyPressedColor = Color.FromBytes(255, 200, 40);
    public RectTransform? mouseIcon;

    /// <summary>Marks where the drag began while the button is held.</summary>
    public SceneObject? pressMark;
    public RectTransform? stickKnob;

    /// <summary>How far the mouse is dragged and the knob leans, in canvas units.</summary>
    public float reach = 26f;

    public Device shown = Device.Keyboard;

    private static readonly ImmutableArray<int> KeyOrder = [0, 3, 2, 1]; // W, D, S, A
    private float clock;
    private Vector2 mouseHome;

    // Set up at the first frame, once the scene has filled in the parts.
    protected override void FirstFrame()
    {
        if (mouseIcon is not null) mouseHome = mouseIcon.AnchoredPosition;
        Show(shown);
    }

    protected override void Frame()
    {
        var device = LastUsed(shown);
        if (device != shown) Show(device);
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
        shown = device;
        clock = 0f;
        keyboardHint?.SetActive(device == Device.Keyboard);
        mouseHint?.SetActive(device == Device.Mouse);
        gamepadHint?.SetActive(device == Device.Gamepad);
        if (text is not null) text.Text = Texts[(int)device];
    }

    private void Animate()
    {
        switch (shown)
        {
            case Device.Keyboard:
                int pressed = KeyOrder[(int)(clock / KeySeconds) % KeyOrder.Length];
                for (int i = 0; i < keys.Length; i++)
                {
                    if (keys[i] is not { } key) continue;
                    key.Color = i == pressed ? keyPressedColor : keyColor;
                    key.SceneObject.Transform.LocalScale = Vector3.One * (i == pressed ? 0.9f : 1f);
                }
                break;
            case Device.Mouse:
                // Press, drag up and to the right, let go, come back: one drive with the mouse.
                float u = clock % 1.6f / 1.6f;
                float along = u < 0.15f ? 0f : u < 0.65f ? (u - 0.15f) / 0.5f : u < 0.8f ? 1f : 1f - (u - 0.8f) / 0.2f;
                var offset = new Vector2(0.8f, 0.6f) * (reach * along);
                if (mouseIcon is not null) mouseIcon.AnchoredPosition = mouseHome + offset;
                bool held = u >= 0.15f && u < 0.8f;
                if (pressMark is not null && pressMark.ActiveSelf != held) pressMark.SetActive(held);
                break;
            case Device.Gamepad:
                float a = clock * MathF.Tau / 1.6f;
                if (stickKnob is not null) stickKnob.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (reach * 0.7f);
                break;
        }
    }
}
