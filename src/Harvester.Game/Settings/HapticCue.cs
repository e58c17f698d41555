using Harvester.Game.State;
using Harvester.Platform;
using Harvester.Platform.Services;

namespace Harvester.Game.Settings;

/// <summary>The one rule for every vibration of the game.</summary>
public static class HapticCue
{
    /// <summary>Nothing while vibration is off; the plain vibration on devices without presets; else the preset.</summary>
    public static void Play(Engine engine, HapticPreset preset)
    {
        if (!engine.Vibration.IsOn) return;
        if (engine.Vibration.SafeVibrateOn) engine.Services.Haptics.Vibrate();
        else engine.Services.Haptics.PlayPreset(preset);
    }
}
