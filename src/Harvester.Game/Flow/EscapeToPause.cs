using Harvester.Platform.Scenes;

namespace Harvester.Game.Flow;

/// <summary>Esc opens the pause screen from the game, and closes whichever screen is open back to the game.</summary>
public sealed class EscapeToPause : Component
{
    private MenuManager? menus;

    protected override void Created() => menus = GetComponent<MenuManager>();

    protected override void Frame()
    {
        if (menus is null || !Engine.Input.Keyboard["escape"].WasPressedThisFrame) return;
        switch (menus.currentState)
        {
            case MenuManager.InGameScreen: menus.PauseGame(); break;
            case MenuManager.ShopScreen: menus.ContinueToGame(0, false); break;
            default: menus.StartGame(); break;
        }
    }
}
