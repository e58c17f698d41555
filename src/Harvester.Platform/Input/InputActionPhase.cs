/*
 * Names an action's states and its callback kinds.
 */
namespace Harvester.Platform.Input;

public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    /// <summary>
    /// Passed to callbacks, never stored as the action's phase.
    /// </summary>
    Canceled,
}
