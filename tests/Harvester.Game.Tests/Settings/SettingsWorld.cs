using Harvester.Game.Content;
using Harvester.Game.Settings;
using Harvester.Platform;
using Harvester.Platform.Scenes;
using Harvester.Platform.Services;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Settings;

/// <summary>A level with recording haptics and handles on the settings button, its panel and the two switches.</summary>
internal sealed class SettingsWorld
{
    public SettingsWorld(string? dataDirectory = null, bool presets = true, int level = 1)
    {
        World = new GameWorld(dataDirectory: dataDirectory);
        Haptics = new RecordingHaptics { SupportsPresets = presets };
        Engine.Services.Haptics = Haptics;
        World.StartLevel(level);
        World.Frames(1);
    }

    public GameWorld World { get; }
    public Engine Engine => World.Engine;
    public RecordingHaptics Haptics { get; }

    public SettingsButtonSwitch Switch => Engine.Objects.FindFirst<SettingsButtonSwitch>()!;
    public SoundSettings Sound => Switch.SoundSettings!;
    public VibrationSettings Vibration => Switch.VibrationSettings!;
    public SceneObject Panel => Engine.Objects.FindWithTag(Tags.UI)!.GetChild(Engine.Objects.FindWithTag(Tags.UI)!.ChildCount - 1);

    /// <summary>Presses a control as a player would; false when it could not be pressed (hidden or not interactable).</summary>
    public bool Press(string name) => Engine.Objects.FindByName(name)?.GetComponent<Button>()?.Click() ?? false;

    public static bool Shows(SceneObject? o) => o is { ActiveInHierarchy: true };
}

internal sealed class RecordingHaptics : IHaptics
{
    public readonly List<string> Calls = new();
    public bool SupportsPresets { get; set; } = true;
    public void Vibrate() => Calls.Add("vibrate");
    public void PlayPreset(HapticPreset preset) => Calls.Add(preset.ToString());
}
