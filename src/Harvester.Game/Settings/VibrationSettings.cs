using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Settings;

/// <summary>The vibration switch. Its choice, kept in the engine's <see cref="VibrationState"/>, is read by every haptic cue.</summary>
public sealed partial class VibrationSettings : Component
{
    /// <summary>Element 0 shows while vibration is on, element 1 while it is off.</summary>
    public SceneObject?[] OnOffImage = new SceneObject?[2];

    protected override void Created() => Engine.Vibration.IsOn = Engine.Prefs.GetInt(SavedKeys.Vibration, 1) == 1;

    /// <summary>Brings the switch's pictures up to date; called when the panel opens.</summary>
    public void OpenVibrationSettings() => OnOffPictures.Show(OnOffImage, Engine.Vibration.IsOn);

    /// <summary>Press handler of the switch: flips, shows and saves the choice.</summary>
    public void VibrationSwitch()
    {
        Engine.Vibration.IsOn = !Engine.Vibration.IsOn;
        OnOffPictures.Show(OnOffImage, Engine.Vibration.IsOn);
        Engine.Prefs.SetInt(SavedKeys.Vibration, Engine.Vibration.IsOn ? 1 : 0);
    }
}
