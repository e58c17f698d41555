using Harvester.Game.Flow;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Settings;

/// <summary>The vibration switch. Its static flag is read by every haptic cue.</summary>
public sealed partial class VibrationSettings : Component
{
    public static bool isVibrationOn = true;

    /// <summary>Element 0 shows while vibration is on, element 1 while it is off.</summary>
    public SceneObject?[] OnOffImage = new SceneObject?[2];

    protected override void Created() => isVibrationOn = Engine.Prefs.GetInt(SavedKeys.Vibration, 1) == 1;

    /// <summary>Brings the switch's pictures up to date; called when the panel opens.</summary>
    public void OpenVibrationSettings() => OnOffPictures.Show(OnOffImage, isVibrationOn);

    /// <summary>Press handler of the switch: flips, shows and saves the choice.</summary>
    public void VibrationSwitch()
    {
        isVibrationOn = !isVibrationOn;
        OnOffPictures.Show(OnOffImage, isVibrationOn);
        Engine.Prefs.SetInt(SavedKeys.Vibration, isVibrationOn ? 1 : 0);
    }
}
