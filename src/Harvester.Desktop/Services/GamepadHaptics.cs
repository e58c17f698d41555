using Harvester.Platform.Services;
using Raylib_cs;

namespace Harvester.Desktop.Services;

/// <summary>
/// Haptics as gamepad rumble: a light short buzz for a selection, a medium one for a success, and a stronger,
/// shorter jolt for the plain vibration. Goes to the first gamepad connected; without one, nothing happens.
/// </summary>
public sealed class GamepadHaptics : IHaptics
{
    /// <summary>Gamepad slots the window library tracks.</summary>
    public const int Slots = 4;

    /// <summary>A rumble: left (heavy) and right (light) motor strength 0..1 and seconds.</summary>
    public readonly record struct Rumble(float Left, float Right, float Seconds);

    public static readonly Rumble Selection = new(0.15f, 0.35f, 0.06f);
    public static readonly Rumble Success = new(0.45f, 0.6f, 0.18f);
    public static readonly Rumble Plain = new(0.85f, 0.85f, 0.12f);

    private readonly Func<int, bool> isConnected;
    private readonly Action<int, Rumble> rumble;

    public GamepadHaptics()
        : this(static pad => Raylib.IsGamepadAvailable(pad), static (pad, r) => Raylib.SetGamepadVibration(pad, r.Left, r.Right, r.Seconds))
    {
    }

    /// <summary>For tests: the connection check and the rumble output.</summary>
    public GamepadHaptics(Func<int, bool> isConnected, Action<int, Rumble> rumble)
    {
        this.isConnected = isConnected;
        this.rumble = rumble;
    }

    public bool SupportsPresets => true;

    public void Vibrate() => Play(Plain);

    public void PlayPreset(HapticPreset preset) => Play(preset switch
    {
        HapticPreset.Selection => Selection,
        HapticPreset.Success => Success,
        _ => Selection,
    });

    private void Play(Rumble r)
    {
        for (int pad = 0; pad < Slots; pad++)
        {
            if (!isConnected(pad)) continue;
            rumble(pad, r);
            return;
        }
    }
}
