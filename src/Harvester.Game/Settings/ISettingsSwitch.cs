namespace Harvester.Game.Settings;

/// <summary>The settings button: opens the settings panel, or closes it when open.</summary>
public interface ISettingsSwitch
{
    void OnClick();
}
