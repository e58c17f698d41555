using Harvester.Platform;
using Harvester.Platform.Input;

namespace Harvester.Desktop.Services.Ads;

/// <summary>
/// Stands between the window's input and the game while a video is on screen: the game's devices are put to
/// rest once and then get nothing, so no press, drag or key reaches the game under the video. After the video
/// the game stays cut off until the player lets go of whatever was held (the close button's press, Esc), so
/// that press does not land on the game's screen.
/// </summary>
public sealed class AdInputGate(Engine engine, IInputBackend inner, LocalAdService ads, Func<bool> somethingHeld) : IInputBackend
{
    private bool cutOff;

    public IInputBackend Inner { get; } = inner;

    public void WriteDeviceState(InputSystem input)
    {
        if (ads.IsShowing || (cutOff && somethingHeld()))
        {
            if (!cutOff)
            {
                cutOff = true;
                engine.Ui.CancelPress();
                input.ResetDevice(input.Keyboard);
                input.ResetDevice(input.Mouse);
                input.ResetDevice(input.Gamepad);
                input.ResetDevice(input.Touchscreen);
            }
            return;
        }
        cutOff = false;
        Inner.WriteDeviceState(input);
    }
}
