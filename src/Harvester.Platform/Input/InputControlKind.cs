namespace Harvester.Platform.Input;

/// <summary>What a control's value means: a pressable button, a one-axis value, or a two-axis value.</summary>
public enum InputControlKind
{
    /// <summary>0 when up, 1 when down (analog buttons report the amount in between).</summary>
    Button,

    /// <summary>A signed or unsigned single value, such as a trigger or the scroll wheel.</summary>
    Axis,

    /// <summary>A two-component value, such as a stick or a pointer position.</summary>
    Vector2,
}
