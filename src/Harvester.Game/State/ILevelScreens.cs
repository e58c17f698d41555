namespace Harvester.Game.State;

/// <summary>
/// The level's screens (the menu manager) as the parts below the menus see them: which one shows, and the ways to
/// another. The scene builder hands it to the parts that need it.
/// </summary>
public interface ILevelScreens
{
    /// <summary>The screen shown now.</summary>
    MenuScreen CurrentState { get; }

    /// <summary>Shows <paramref name="screen"/> and hides the others.</summary>
    void SelectMenu(MenuScreen screen);

    /// <summary>Leaves the upgrade shop (0) or the local market's menu (1) and gives control back.</summary>
    void ContinueToGame(int isLocalFarm, bool isAdRunning);
}
