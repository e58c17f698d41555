using Harvester.Game.Economy;
using Harvester.Game.State;
using Harvester.Game.Upgrades;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Menus;

/// <summary>Switches the screens of a level: exactly one of <see cref="Menus"/> is shown at a time.</summary>
public sealed partial class MenuManager : Component, ILevelScreens
{
    public const int InGameScreen = 1;
    public const int SettingsScreen = 2;
    public const int PauseScreen = 3;
    public const int ShopScreen = 4;
    public const int MapScreen = 5;

    public SceneObject?[] Menus = new SceneObject?[6];
    public int CurrentState;
    int ILevelScreens.CurrentState => CurrentState;
    /// <summary>The level's local market, set by the scene builder: its menu's cooldown starts when the menu closes.</summary>
    public LocalMarket? LocalMarket;
    /// <summary>The level's upgrade station, set by the scene builder: the shop leaves through it.</summary>
    public IUpgradeStation? Station;

    protected override void FirstFrame() => SelectMenu(InGameScreen);

    public void SelectMenu(int i)
    {
        foreach (var menu in Menus) menu?.SetActive(false);
        CurrentState = i;
        if (i >= 0 && i < Menus.Length) Menus[i]?.SetActive(true);
    }

    public void StartGame() => SelectMenu(InGameScreen);
    public void SettingsMainMenu() => SelectMenu(SettingsScreen);
    public void PauseGame() => SelectMenu(PauseScreen);
    public void ShopMenu() => SelectMenu(ShopScreen);
    public void MapMenu() => SelectMenu(MapScreen);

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
            SelectMenu(InGameScreen);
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
