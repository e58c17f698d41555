/*
 * Turns a control path into the words shown to the player, on the controls page's buttons and in
 * the answers DriveBindings gives. The path is split into device and control, the control is
 * looked up in that device's table, and a name is built from the path's own text when the table
 * has none. Bindings are saved and compared by path, so the wording here can change without
 * touching saved keys.
 */
using System.Collections.Frozen;
using System.Globalization;
using Harvester.Platform.Input;

namespace Harvester.Game.Settings;

/// <summary>How a control is named to the player: "W", "Up Arrow", "Gamepad Y", "D-pad Up".</summary>
public static class ControlNames
{
    /// <summary>
    /// Without an entry, "upArrow" would fall to the general rule and read "UpArrow".
    /// </summary>
    private static readonly FrozenDictionary<string, string> Keys = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["upArrow"] = "Up Arrow", ["downArrow"] = "Down Arrow", ["leftArrow"] = "Left Arrow", ["rightArrow"] = "Right Arrow",
        ["space"] = "Space", ["enter"] = "Enter", ["escape"] = "Esc", ["tab"] = "Tab", ["backspace"] = "Backspace",
        ["delete"] = "Delete", ["insert"] = "Insert", ["home"] = "Home", ["end"] = "End", ["pageUp"] = "Page Up", ["pageDown"] = "Page Down",
        ["leftShift"] = "Left Shift", ["rightShift"] = "Right Shift", ["leftCtrl"] = "Left Ctrl", ["rightCtrl"] = "Right Ctrl",
        ["leftAlt"] = "Left Alt", ["rightAlt"] = "Right Alt", ["numpadEnter"] = "Keypad Enter",
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Face buttons are listed under both spellings, so "buttonSouth" and "a" read the same.
    /// </summary>
    private static readonly FrozenDictionary<string, string> PadControls = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["buttonSouth"] = "Gamepad A", ["buttonEast"] = "Gamepad B", ["buttonWest"] = "Gamepad X", ["buttonNorth"] = "Gamepad Y",
        ["a"] = "Gamepad A", ["b"] = "Gamepad B", ["x"] = "Gamepad X", ["y"] = "Gamepad Y",
        ["dpad/up"] = "D-pad Up", ["dpad/down"] = "D-pad Down", ["dpad/left"] = "D-pad Left", ["dpad/right"] = "D-pad Right",
        ["leftShoulder"] = "Gamepad LB", ["rightShoulder"] = "Gamepad RB", ["leftTrigger"] = "Gamepad LT", ["rightTrigger"] = "Gamepad RT",
        ["leftStickPress"] = "Left Stick Press", ["rightStickPress"] = "Right Stick Press", ["start"] = "Gamepad Start", ["select"] = "Gamepad Back",
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    public static string Of(string path)
    {
        // An unreadable path comes back as it is, so a message can still quote it.
        if (!ControlPath.TryParse(path, out var parsed, out _)) return path;
        string control = parsed.Control;
        if (string.Equals(parsed.Device, "Keyboard", StringComparison.OrdinalIgnoreCase))
        {
            if (Keys.TryGetValue(control, out var name)) return name;
            // Cuts the six letters of "numpad": "numpad7" gives "Keypad 7".
            if (control.StartsWith("numpad", StringComparison.OrdinalIgnoreCase)) return "Keypad " + control[6..];
            // "f11" gives "F11", "semicolon" gives "Semicolon"; the length test also keeps an
            // empty control away from control[0].
            return control.Length <= 3 ? control.ToUpper(CultureInfo.InvariantCulture) : char.ToUpper(control[0], CultureInfo.InvariantCulture) + control[1..];
        }
        // A gamepad control missing from the table falls through to device plus raw control name.
        if (string.Equals(parsed.Device, "Gamepad", StringComparison.OrdinalIgnoreCase) && PadControls.TryGetValue(control, out var pad)) return pad;
        return parsed.Device + " " + control;
    }
}
