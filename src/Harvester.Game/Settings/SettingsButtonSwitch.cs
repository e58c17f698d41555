using Harvester.Platform.Scenes;

namespace Harvester.Game.Settings;

/// <summary>
/// The settings button: opens the settings panel over the game, or closes it. The switches sit on this
/// button's object.
/// </summary>
public sealed class SettingsButtonSwitch : Component
{
    public bool IsSettingsOpen;

    /// <summary>Controls hidden when the panel closes.</summary>
    public SceneObject?[] Buttons = [];

    /// <summary>The settings panel.</summary>
    public SceneObject? PauseMenu;
    public SoundSettings? SoundSettings;
    public VibrationSettings? VibrationSettings;
    public InternetTimeSettings? InternetTimeSettings;

    protected override void Created()
    {
        SoundSettings = GetComponent<SoundSettings>();
        VibrationSettings = GetComponent<VibrationSettings>();
        InternetTimeSettings = GetComponent<InternetTimeSettings>();
    }

    protected override void Enabled() => IsSettingsOpen = false;

    public void OnClick()
    {
        if (IsSettingsOpen)
        {
            foreach (var b in Buttons) b?.SetActive(false);
            PauseMenu?.SetActive(false);
        }
        else
        {
            SoundSettings?.OpenSoundSettings();
            VibrationSettings?.OpenVibrationSettings();
            InternetTimeSettings?.OpenInternetTimeSettings();
            PauseMenu?.SetActive(true);
        }
        IsSettingsOpen = !IsSettingsOpen;
    }
}
