using System.Numerics;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Input;
using Raylib_cs;

namespace Harvester.Desktop.Input;

/// <summary>
/// Feeds the window's keyboard, mouse, first gamepad and touches into the engine's input system once per
/// frame. Screen positions are flipped to the bottom-left origin the game uses; stick y is flipped so up is +1.
/// </summary>
/// <remarks>
/// A press and release inside one frame leave the window library's per-frame state unchanged, so taps are
/// taken from the events themselves: mouse buttons from the X server's raw events where it offers them,
/// keys from the frame's queue of keys pressed (<see cref="KeyPresses"/>, which the window host fills). The
/// input system spreads such a tap over two frames.
/// </remarks>
internal sealed class RaylibInputBackend : IInputBackend, IDisposable
{
    /// <summary>Raw button events older than a pause this long (a minimised window, a video) are dropped, not replayed.</summary>
    private const double StaleEventSeconds = 1.0;

    /// <summary>Frames the window's own button state may differ from the raw events before it wins.</summary>
    private const int DisagreementFrames = 3;

    private readonly (string Name, KeyboardKey Key)[] keys = BuildKeyMap();
    private readonly Dictionary<KeyboardKey, string> keyNames;

    private static readonly (string Name, GamepadButton Button)[] Buttons =
    [
        ("buttonSouth", GamepadButton.RightFaceDown),
        ("buttonEast", GamepadButton.RightFaceRight),
        ("buttonWest", GamepadButton.RightFaceLeft),
        ("buttonNorth", GamepadButton.RightFaceUp),
        ("leftShoulder", GamepadButton.LeftTrigger1),
        ("rightShoulder", GamepadButton.RightTrigger1),
        ("leftStickPress", GamepadButton.LeftThumb),
        ("rightStickPress", GamepadButton.RightThumb),
        ("start", GamepadButton.MiddleRight),
        ("select", GamepadButton.MiddleLeft),
    ];

    private static readonly (string Name, MouseButton Button, int RawButton)[] MouseButtons =
    [
        ("leftButton", MouseButton.Left, X11RawButtons.LeftButton),
        ("rightButton", MouseButton.Right, X11RawButtons.RightButton),
        ("middleButton", MouseButton.Middle, X11RawButtons.MiddleButton),
    ];

    private readonly KeyPresses presses;
    private readonly X11RawButtons? raw;
    private readonly bool[] rawDown = new bool[3];
    private readonly int[] disagreement = new int[3];
    private long lastUpdateCount = -1;
    private double lastWriteTime = double.NegativeInfinity;

    private bool touchWasDown;

    public RaylibInputBackend(ILog log, KeyPresses presses)
    {
        this.presses = presses;
        keyNames = new Dictionary<KeyboardKey, string>(keys.Length);
        foreach (var (name, key) in keys) keyNames.TryAdd(key, name);
        raw = X11RawButtons.TryOpen(log);
    }

    public void WriteDeviceState(InputSystem input)
    {
        var keyboard = input.Keyboard;
        foreach (var (name, key) in keys) keyboard.SetKey(name, Raylib.IsKeyDown(key) && !presses.IsHeldBack(key));
        WriteKeyTaps(keyboard);

        int height = Raylib.GetRenderHeight();
        var mouse = input.Mouse;
        var m = Raylib.GetMousePosition();
        mouse.SetPosition(new Vector2(m.X, height - m.Y));
        WriteMouseButtons(input, mouse);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) mouse.AddScroll(wheel);

        WriteGamepad(input.Gamepad);
        WriteTouches(input.Touchscreen, height);
    }

    public void Dispose() => raw?.Dispose();

    /// <summary>Keys pressed and already released again since the last frame: down, then up.</summary>
    private void WriteKeyTaps(Keyboard keyboard)
    {
        foreach (var key in presses.ThisFrame)
        {
            if (Raylib.IsKeyDown(key) || !keyNames.TryGetValue(key, out var name)) continue;
            keyboard.SetKey(name, true);
            keyboard.SetKey(name, false);
        }
    }

    private void WriteMouseButtons(InputSystem input, Mouse mouse)
    {
        if (raw is null)
        {
            foreach (var (name, button, _) in MouseButtons) mouse.SetButton(name, Raylib.IsMouseButtonDown(button));
            return;
        }

        // Events queued while this backend was not asked (a video on screen took the input, the window was
        // minimised) belong to no frame of the game: they are dropped and the window's state taken as it is.
        double now = Raylib.GetTime();
        bool skipped = input.UpdateCount != lastUpdateCount || now - lastWriteTime > StaleEventSeconds;
        lastUpdateCount = input.UpdateCount + 1; // the update that follows this write
        lastWriteTime = now;
        if (skipped)
        {
            while (raw.TryNext(out _, out _)) { }
            for (int i = 0; i < MouseButtons.Length; i++)
            {
                rawDown[i] = Raylib.IsMouseButtonDown(MouseButtons[i].Button);
                disagreement[i] = 0;
                mouse.SetButton(MouseButtons[i].Name, rawDown[i]);
            }
            return;
        }

        bool overWindow = Raylib.IsCursorOnScreen();
        bool focused = Raylib.IsWindowFocused();
        int changed = 0;
        while (raw.TryNext(out int rawButton, out bool down))
        {
            int i = IndexOfRaw(rawButton);
            if (i < 0 || down == rawDown[i]) continue;
            // Raw events cover the whole display: a press counts only over the game's window.
            if (down && !(overWindow && (focused || Raylib.IsMouseButtonDown(MouseButtons[i].Button)))) continue;
            rawDown[i] = down;
            changed |= 1 << i;
            mouse.SetButton(MouseButtons[i].Name, down);
        }

        // Should a raw event go missing, the window's own state wins once it has disagreed for a few frames.
        for (int i = 0; i < MouseButtons.Length; i++)
        {
            bool polled = Raylib.IsMouseButtonDown(MouseButtons[i].Button);
            if ((changed & (1 << i)) != 0 || polled == rawDown[i])
            {
                disagreement[i] = 0;
                continue;
            }
            if (++disagreement[i] < DisagreementFrames) continue;
            disagreement[i] = 0;
            rawDown[i] = polled;
            mouse.SetButton(MouseButtons[i].Name, polled);
        }
    }

    private static int IndexOfRaw(int rawButton)
    {
        for (int i = 0; i < MouseButtons.Length; i++) if (MouseButtons[i].RawButton == rawButton) return i;
        return -1;
    }

    private static void WriteGamepad(Gamepad pad)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            pad.SetStick("leftStick", Vector2.Zero);
            pad.SetStick("rightStick", Vector2.Zero);
            pad.SetStick("dpad", Vector2.Zero);
            return;
        }
        float dx = (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) ? 1f : 0f);
        float dy = (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) ? 1f : 0f);
        pad.SetStick("dpad", new Vector2(dx, dy));
        pad.SetStick("leftStick", new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
        pad.SetStick("rightStick", new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        foreach (var (name, button) in Buttons) pad.SetButton(name, Raylib.IsGamepadButtonDown(0, button));
        pad.SetTrigger("leftTrigger", (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f);
        pad.SetTrigger("rightTrigger", (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f);
    }

    /// <summary>Real touches only: on a desktop without a touch screen the mouse drives the pointer alone.</summary>
    private void WriteTouches(Touchscreen touch, int height)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), Touchscreen.MaxTouches);
        if (count == 0)
        {
            if (touchWasDown) touch.SetPrimaryTouch(false, touch.Position.ReadVector2());
            touchWasDown = false;
            return;
        }
        var p = Raylib.GetTouchPosition(0);
        touch.SetPrimaryTouch(true, new Vector2(p.X, height - p.Y));
        touchWasDown = true;
    }

    private static (string, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(string, KeyboardKey)>();
        for (char c = 'a'; c <= 'z'; c++) map.Add((c.ToString(), KeyboardKey.A + (c - 'a')));
        for (char c = '0'; c <= '9'; c++) map.Add((c.ToString(), KeyboardKey.Zero + (c - '0')));
        for (int i = 0; i <= 9; i++) map.Add(("numpad" + i, KeyboardKey.Kp0 + i));
        for (int i = 1; i <= 12; i++) map.Add(("f" + i, KeyboardKey.F1 + (i - 1)));
        map.AddRange(
        [
            ("space", KeyboardKey.Space), ("enter", KeyboardKey.Enter), ("tab", KeyboardKey.Tab),
            ("backspace", KeyboardKey.Backspace), ("escape", KeyboardKey.Escape), ("delete", KeyboardKey.Delete),
            ("insert", KeyboardKey.Insert), ("home", KeyboardKey.Home), ("end", KeyboardKey.End),
            ("pageUp", KeyboardKey.PageUp), ("pageDown", KeyboardKey.PageDown),
            ("upArrow", KeyboardKey.Up), ("downArrow", KeyboardKey.Down), ("leftArrow", KeyboardKey.Left), ("rightArrow", KeyboardKey.Right),
            ("leftShift", KeyboardKey.LeftShift), ("rightShift", KeyboardKey.RightShift),
            ("leftCtrl", KeyboardKey.LeftControl), ("rightCtrl", KeyboardKey.RightControl),
            ("leftAlt", KeyboardKey.LeftAlt), ("rightAlt", KeyboardKey.RightAlt),
            ("leftMeta", KeyboardKey.LeftSuper), ("rightMeta", KeyboardKey.RightSuper),
            ("capsLock", KeyboardKey.CapsLock), ("numLock", KeyboardKey.NumLock), ("scrollLock", KeyboardKey.ScrollLock),
            ("printScreen", KeyboardKey.PrintScreen), ("pause", KeyboardKey.Pause),
            ("backquote", KeyboardKey.Grave), ("quote", KeyboardKey.Apostrophe), ("semicolon", KeyboardKey.Semicolon),
            ("comma", KeyboardKey.Comma), ("period", KeyboardKey.Period), ("slash", KeyboardKey.Slash),
            ("backslash", KeyboardKey.Backslash), ("leftBracket", KeyboardKey.LeftBracket), ("rightBracket", KeyboardKey.RightBracket),
            ("minus", KeyboardKey.Minus), ("equals", KeyboardKey.Equal),
            ("numpadEnter", KeyboardKey.KpEnter), ("numpadDivide", KeyboardKey.KpDivide), ("numpadMultiply", KeyboardKey.KpMultiply),
            ("numpadPlus", KeyboardKey.KpAdd), ("numpadMinus", KeyboardKey.KpSubtract), ("numpadPeriod", KeyboardKey.KpDecimal),
            ("numpadEquals", KeyboardKey.KpEqual),
        ]);
        return map.ToArray();
    }
}
