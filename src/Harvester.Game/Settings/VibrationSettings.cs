namespace Harvester.Game.Settings;

/// <summary>The vibration switch. Read by every haptic cue.</summary>
public sealed partial class VibrationSettings
{
    public static bool isVibrationOn = true;
}
