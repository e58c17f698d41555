using Harvester.Platform.Scenes;

namespace Harvester.Game.Flow;

/// <summary>The shop's continue button.</summary>
public sealed class MenuManagerClone : Component
{
    /// <summary>The level's menus, set by the scene builder.</summary>
    public MenuManager? menuManager;

    public void ContinueToGame() => menuManager?.ContinueToGame(0, false);
}
