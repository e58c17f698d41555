using System.Numerics;

namespace Harvester.Platform.Input;

/// <summary>
/// A mouse. "position" is in screen pixels from the bottom-left corner; "delta" is the position's change
/// over the last update; "scroll" is the wheel movement since the last update.
/// </summary>
public sealed class Mouse : InputDevice
{
    private readonly InputControl position;
    private readonly InputControl delta;
    private readonly InputControl scroll;

    internal Mouse(string name = "Mouse") : base("Mouse", name, isVirtual: false)
    {
        position = AddControl("position", InputControlKind.Vector2);
        delta = AddControl("delta", InputControlKind.Vector2, ControlBehaviour.Synthetic);
        scroll = AddControl("scroll", InputControlKind.Axis, ControlBehaviour.Accumulating);
        AddControl("leftButton", InputControlKind.Button);
        AddControl("rightButton", InputControlKind.Button);
        AddControl("middleButton", InputControlKind.Button);
        AddControl("forwardButton", InputControlKind.Button);
        AddControl("backButton", InputControlKind.Button);
    }

    public InputControl Position => position;
    public InputControl Scroll => scroll;
    public InputControl LeftButton => GetControl("leftButton");
    public InputControl RightButton => GetControl("rightButton");

    public void SetPosition(Vector2 screenPosition) => position.WritePending(screenPosition);

    /// <summary>Records a button ("leftButton", "rightButton", "middleButton", ...) as down or up.</summary>
    public void SetButton(string button, bool down) =>
        WriteValue(Writable(button, InputControlKind.Button, nameof(button)), new Vector2(down ? 1f : 0f, 0f));

    /// <summary>Adds wheel movement; several calls before one update add up.</summary>
    public void AddScroll(float amount) => scroll.AddPending(new Vector2(amount, 0f));

    private protected override void CommitSynthetic() =>
        delta.CommitComputed(position.ReadVector2() - position.ReadPreviousVector2());

    internal override void Reset()
    {
        // The pointer is still where it was; only buttons, wheel and motion return to rest.
        var at = position.Pending;
        base.Reset();
        position.WritePending(at);
        position.CommitComputed(at);
        position.CommitComputed(at);
    }
}
