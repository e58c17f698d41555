namespace Harvester.Game.State;

/// <summary>The vibration switch and how haptic cues are played.</summary>
public sealed class VibrationState
{
    public bool IsOn { get; set; } = true;
    /// <summary>The haptics have no presets, so cues use plain vibration.</summary>
    public bool SafeVibrateOn { get; set; }
}
