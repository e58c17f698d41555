namespace Harvester.Platform.Input;

/// <summary>A set of actions that can be masked, restricted to devices, enabled and disabled together.</summary>
public interface IInputActionCollection : IEnumerable<InputAction>
{
    /// <summary>Only bindings that pass this mask are used; null uses all.</summary>
    InputBinding? bindingMask { get; set; }

    /// <summary>Only controls of these devices are used; null uses every device.</summary>
    IReadOnlyList<InputDevice>? devices { get; set; }

    IReadOnlyList<InputControlScheme> controlSchemes { get; }

    bool Contains(InputAction action);

    void Enable();

    void Disable();
}
