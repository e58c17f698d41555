using Harvester.Game.Settings;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Flow;

/// <summary>The resume button of the pause screen: toggles the settings panel through the settings button.</summary>
public sealed class ResumeGameButton : Component
{
    public void ResumeGame() => FindFirst<ISettingsSwitch>()?.OnClick();
}
