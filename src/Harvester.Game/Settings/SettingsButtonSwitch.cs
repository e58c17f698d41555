using Harvester.Game.Content;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Settings;

/// <summary>
/// The settings button: opens the settings panel over the game, or closes it. The panel is the last child
/// of the object tagged "UI"; the two switches sit on this button's object.
/// </summary>
public sealed class SettingsButtonSwitch : Component, ISettingsSwitch
{
    public bool isSettingsOpen;

    /// <summary>Controls hidden when the panel closes.</summary>
    public SceneObject?[] buttons = [];

    public SceneObject? pauseMenu;
    public SoundSettings? soundSettings;
    public VibrationSettings? vibratorSettings;

    protected override void Created()
    {
        soundSettings = GetComponent<SoundSettings>();
        vibratorSettings = GetComponent<VibrationSettings>();
    }

    protected override void Enabled() => isSettingsOpen = false;

    protected override void FirstFrame()
    {
        // The settings panel is built after this switch, as the UI's last child: it is taken once the scene is complete.
        var ui = FindWithTag(Tags.UI);
        pauseMenu = ui is { ChildCount: > 0 } ? ui.GetChild(ui.ChildCount - 1) : null;
    }

    public void OnClick()
    {
        if (isSettingsOpen)
        {
            foreach (var b in buttons) b?.SetActive(false);
            pauseMenu?.SetActive(false);
        }
        else
        {
            soundSettings?.OpenSoundSettings();
            vibratorSettings?.OpenVibrationSettings();
            pauseMenu?.SetActive(true);
        }
        isSettingsOpen = !isSettingsOpen;
    }
}
