/*
 * Models a keyboard as one button control per name in a fixed table, plus four buttons computed
 * from those. SetKey writes a key's raw state, and CommitSynthetic derives "anyKey", "shift",
 * "ctrl" and "alt" from the pressed state of the real keys. The constructor has to add the real
 * keys first, because the digit aliases and the left and right modifiers are then looked up by
 * name. The name table is static and shared by all keyboards, while the controls belong to one
 * instance.
 */
using System.Numerics;

namespace Harvester.Platform.Input;

/// <summary>
/// A keyboard. Keys are named as in control paths: letters "a" to "z", digits "0" to "9", "space",
/// "enter", "escape", "delete", arrows "upArrow" ..., "f1" to "f12" and so on. "anyKey", "shift",
/// "ctrl" and "alt" are computed from the others.
/// </summary>
public sealed class Keyboard : InputDevice
{
    private static readonly string[] KeyNames = BuildKeyNames();

    /// <summary>
    /// Holds only the real keys, in the order of KeyNames; the computed buttons stay out, so
    /// "anyKey" never feeds back into itself.
    /// </summary>
    private readonly InputControl[] keys;
    private readonly InputControl anyKey;
    private readonly InputControl shift, ctrl, alt;
    private readonly InputControl leftShift, rightShift, leftCtrl, rightCtrl, leftAlt, rightAlt;

    internal Keyboard(string name = "Keyboard") : base("Keyboard", name, isVirtual: false)
    {
        keys = new InputControl[KeyNames.Length];
        for (int i = 0; i < KeyNames.Length; i++) keys[i] = AddControl(KeyNames[i], InputControlKind.Button);
        // Gives each digit a second name for the same control: "digit5" and "5" share one state.
        for (char c = '0'; c <= '9'; c++) AddAlias("digit" + c, GetControl(c.ToString()));

        // These four are marked synthetic because CommitSynthetic supplies their values from other
        // keys.
        anyKey = AddControl("anyKey", InputControlKind.Button, ControlBehaviour.Synthetic);
        shift = AddControl("shift", InputControlKind.Button, ControlBehaviour.Synthetic);
        ctrl = AddControl("ctrl", InputControlKind.Button, ControlBehaviour.Synthetic);
        alt = AddControl("alt", InputControlKind.Button, ControlBehaviour.Synthetic);
        // Kept in fields so that each commit reads the modifiers directly instead of looking them
        // up by name.
        leftShift = GetControl("leftShift");
        rightShift = GetControl("rightShift");
        leftCtrl = GetControl("leftCtrl");
        rightCtrl = GetControl("rightCtrl");
        leftAlt = GetControl("leftAlt");
        rightAlt = GetControl("rightAlt");
    }

    /// <summary>Every key name this keyboard knows, in a fixed order.</summary>
    public static IReadOnlyList<string> KnownKeys => KeyNames;

    /// <summary>Records a key as down or up for the next update.</summary>
    public void SetKey(string key, bool down) =>
        WriteValue(Writable(key, InputControlKind.Button, nameof(key)), new Vector2(down ? 1f : 0f, 0f));

    /// <summary>The control of a key, e.g. "w".</summary>
    public InputControl this[string key] => GetControl(key);

    private protected override void CommitSynthetic()
    {
        // The scan stops at the first pressed key; with none pressed, false is still committed,
        // which is how "anyKey" returns to up.
        bool any = false;
        for (int i = 0; i < keys.Length && !any; i++) any = keys[i].IsPressed;
        anyKey.CommitComputed(Digital(any));
        shift.CommitComputed(Digital(leftShift.IsPressed || rightShift.IsPressed));
        ctrl.CommitComputed(Digital(leftCtrl.IsPressed || rightCtrl.IsPressed));
        alt.CommitComputed(Digital(leftAlt.IsPressed || rightAlt.IsPressed));
    }

    /// <summary>
    /// A button's state travels in X as 1 or 0, the same form SetKey writes; Y stays 0.
    /// </summary>
    private static Vector2 Digital(bool down) => new(down ? 1f : 0f, 0f);

    private static string[] BuildKeyNames()
    {
        var names = new List<string>();
        for (char c = 'a'; c <= 'z'; c++) names.Add(c.ToString());
        for (char c = '0'; c <= '9'; c++) names.Add(c.ToString());
        // The constructor looks up the left and right Shift, Ctrl and Alt keys by these exact
        // names, so renaming one means changing it there too.
        names.AddRange(
        [
            "space", "enter", "tab", "backspace", "escape", "delete", "insert", "home", "end", "pageUp", "pageDown",
            "upArrow", "downArrow", "leftArrow", "rightArrow",
            "leftShift", "rightShift", "leftCtrl", "rightCtrl", "leftAlt", "rightAlt", "leftMeta", "rightMeta", "contextMenu",
            "capsLock", "numLock", "scrollLock", "printScreen", "pause",
            "backquote", "quote", "semicolon", "comma", "period", "slash", "backslash", "leftBracket", "rightBracket", "minus", "equals",
            "numpadEnter", "numpadDivide", "numpadMultiply", "numpadPlus", "numpadMinus", "numpadPeriod", "numpadEquals",
        ]);
        // The prefix keeps keypad digits apart from the plain "0" to "9" added above.
        for (int i = 0; i <= 9; i++) names.Add("numpad" + i);
        for (int i = 1; i <= 12; i++) names.Add("f" + i);
        return names.ToArray();
    }
}
