using Harvester.Game.Economy;
using Harvester.Game.State;
using Harvester.Game.Upgrades;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Menus;

/// <summary>Switches the screens of a level: exactly one of <see cref="Menus"/> is shown at a time.</summary>
public sealed partial class MenuManager : Component, ILevelScreens
{
    /// <summary>Each screen's root, set by the scene builder.</summary>
    public ScreenRoots Menus { get; } = new();
    public MenuScreen CurrentState;
    MenuScreen ILevelScreens.CurrentState => CurrentState;
    /// <summary>The level's local market, set by the scene builder: its menu's cooldown starts when the menu closes.</summary>
    public LocalMarket? LocalMarket;
    /// <summary>The level's upgrade station, set by the scene builder: the shop leaves through it.</summary>
    public IUpgradeStation? Station;

    protected override void FirstFrame() => SelectMenu(MenuScreen.InGame);

    public void SelectMenu(MenuScreen screen)
    {
        foreach (var row in MenuScreens.All) Menus[row.Screen]?.SetActive(false);
        CurrentState = screen;
        Menus[screen]?.SetActive(true);
    }

    public void StartGame() => SelectMenu(MenuScreen.InGame);
    public void SettingsMainMenu() => SelectMenu(MenuScreen.Settings);
    public void PauseGame() => SelectMenu(MenuScreen.Pause);
    public void ShopMenu() => SelectMenu(MenuScreen.Shop);
    public void MapMenu() => SelectMenu(MenuScreen.Map);

    public void BackToMainMenu() => Engine.LoadScene(BuildIndex.Startup);

    /// <summary>Leaves the upgrade shop (0) or the local market's menu (1) and gives control back.</summary>
    public void ContinueToGame(int isLocalFarm, bool isAdRunning)
    {
        if (Engine.Level.IsUpgrading && !isAdRunning) return;
        if (isLocalFarm == 1)
        {
            CloseLocalFarm();
        }
        else
        {
            SelectMenu(MenuScreen.InGame);
            Station?.StartShopCooldown();
            Station?.ExitShop();
            Engine.Level.IsControllable = true;
            Engine.Log.Info("Continue To Game");
        }
        if (isAdRunning)
        {
            LocalMarket?.MenuPanel?.SetActive(false);
            StartLocalMarketCooldown();
        }
    }

    private void CloseLocalFarm()
    {
        LocalMarket?.MenuPanel?.SetActive(false);
        Engine.Level.IsControllable = true;
        StartLocalMarketCooldown();
    }

    private void StartLocalMarketCooldown()
    {
        LocalMarket?.StartShopCooldown();
    }
}
