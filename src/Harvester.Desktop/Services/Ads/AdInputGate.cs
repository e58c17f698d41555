using Harvester.Platform;
using Harvester.Platform.Input;

namespace Harvester.Desktop.Services.Ads;

/// <summary>
/// Stands between the window's input and the game while a video is on screen: the game's devices are put to
/// rest once and then get nothing, so no press, drag or key reaches the game under the video. After the video
/// the game stays cut off until the player lets go of whatever was held (the close button's press, Esc), so
/// that press does not land on the game's screen. While the video shows, the window's input goes to an input
/// system of the video's own (<see cref="VideoMouse"/>), so its close button takes a click pressed and released
/// inside one frame, as every button of the game does.
/// </summary>
public sealed class AdInputGate(Engine engine, IInputBackend inner, LocalAdService ads, Func<bool> somethingHeld) : IInputBackend
{
    private bool cutOff;
    private readonly InputSystem videoInput = new();

    /// <summary>The pointer while the video is on screen, in the game's coordinates (from the bottom-left).</summary>
    public Mouse VideoMouse => videoInput.Mouse;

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
            // A script (the autoplay bot) plays the game's own devices only: it waits the video out, as it taps nothing under it.
            if (ads.IsShowing && Inner is not ScriptedInputBackend)
            {
                Inner.WriteDeviceState(videoInput);
                videoInput.Update();
            }
            return;
        }
        cutOff = false;
        Inner.WriteDeviceState(input);
    }
}
