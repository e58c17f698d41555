using System.Numerics;
using Harvester.Platform.Input;
using Raylib_cs;

namespace Harvester.Desktop.Input;

/// <summary>
/// Feeds the window's keyboard, mouse, first gamepad and touches into the engine's input system once per
/// frame. Screen positions are flipped to the bottom-left origin the game uses; stick y is flipped so up is +1.
/// </summary>
internal sealed class RaylibInputBackend : IInputBackend
{
    private readonly (string Name, KeyboardKey Key)[] keys = BuildKeyMap();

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

    private bool touchWasDown;

    public void WriteDeviceState(InputSystem input)
    {
        var keyboard = input.Keyboard;
        foreach (var (name, key) in keys) keyboard.SetKey(name, Raylib.IsKeyDown(key));

        int height = Raylib.GetRenderHeight();
        var mouse = input.Mouse;
        var m = Raylib.GetMousePosition();
        mouse.SetPosition(new Vector2(m.X, height - m.Y));
        mouse.SetButton("leftButton", Raylib.IsMouseButtonDown(MouseButton.Left));
        mouse.SetButton("rightButton", Raylib.IsMouseButtonDown(MouseButton.Right));
        mouse.SetButton("middleButton", Raylib.IsMouseButtonDown(MouseButton.Middle));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) mouse.AddScroll(wheel);

        WriteGamepad(input.Gamepad);
        WriteTouches(input.Touchscreen, height);
    }

    private static void WriteGamepad(Gamepad pad)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            pad.SetStick("leftStick", Vector2.Zero);
            pad.SetStick("rightStick", Vector2.Zero);
            return;
        }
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
