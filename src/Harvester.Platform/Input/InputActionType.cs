namespace Harvester.Platform.Input;

/// <summary>How an action turns its controls' values into callbacks.</summary>
public enum InputActionType
{
    /// <summary>Follows the most actuated bound control; performed on each non-zero change, canceled back at zero.</summary>
    Value,

    /// <summary>Pressed at actuation 0.5; performed once per press.</summary>
    Button,
}
