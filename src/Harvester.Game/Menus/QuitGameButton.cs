using Harvester.Platform.Scenes;

namespace Harvester.Game.Menus;

/// <summary>The quit button of the pause screen.</summary>
public sealed class QuitGameButton : Component
{
    public void QuitApp() => Engine.RequestQuit();
}
