using Harvester.Platform.Scenes;

namespace Harvester.Game.Menus;

/// <summary>The shop's continue button.</summary>
public sealed class ShopContinueButton : Component
{
    /// <summary>The level's menus, set by the scene builder.</summary>
    public MenuManager? MenuManager;

    public void ContinueToGame() => MenuManager?.ContinueToGame(0, false);
}
