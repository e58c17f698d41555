using Harvester.Game.Content;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Settings;

/// <summary>
/// The settings button: opens the settings panel over the game, or closes it. The panel is the last child
/// of the object tagged "UI"; the two switches sit on this button's object.
/// </summary>
public sealed class SettingsButtonSwitch : Component, ISettingsSwitch
{
    public bool IsSettingsOpen;

    /// <summary>Controls hidden when the panel closes.</summary>
    public SceneObject?[] Buttons = [];

    public SceneObject? PauseMenu;
    public SoundSettings? SoundSettings;
    public VibrationSettings? VibrationSettings;

    protected override void Created()
    {
        SoundSettings = GetComponent<SoundSettings>();
        VibrationSettings = GetComponent<VibrationSettings>();
    }

    protected override void Enabled() => IsSettingsOpen = false;

    protected override void FirstFrame()
    {
        // The settings panel is built after this switch, as the UI's last child: it is taken once the scene is complete.
        var ui = FindWithTag(Tags.UI);
        PauseMenu = ui is { ChildCount: > 0 } ? ui.GetChild(ui.ChildCount - 1) : null;
    }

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
            PauseMenu?.SetActive(true);
        }
        IsSettingsOpen = !IsSettingsOpen;
    }
}
