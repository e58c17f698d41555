namespace Harvester.Platform.Input;

/// <summary>
/// Feeds device state from the outside world (a window's keyboard and mouse, a gamepad, a script).
/// The engine calls <see cref="WriteDeviceState"/> once per frame, just before <see cref="InputSystem.Update"/>.
/// </summary>
public interface IInputBackend
{
    void WriteDeviceState(InputSystem input);
}
