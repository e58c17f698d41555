namespace Harvester.Platform.Services;

public enum HapticPreset
{
    Selection,
    Success,
}

/// <summary>Device vibration and the haptics library's preset patterns.</summary>
public interface IHaptics
{
    /// <summary>False where the device's system cannot play the preset patterns.</summary>
    bool SupportsPresets { get; }

    /// <summary>The device's plain vibration.</summary>
    void Vibrate();

    void PlayPreset(HapticPreset preset);
}

public sealed class NoHaptics : IHaptics
{
    public bool SupportsPresets => true;
    public void Vibrate() { }
    public void PlayPreset(HapticPreset preset) { }
}
