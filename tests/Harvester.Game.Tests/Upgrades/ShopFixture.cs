/*
 * Builds a started level for the upgrade tests and finds the scene objects they read. The
 * constructor applies the save, starts level 1 unless it is given a world, and looks up the menus;
 * OpenShop then sets the coins and shows the shop. The lookups rely on the order of children under
 * the harvester and under each shop button, so a change to either layout must be followed here.
 */
using Harvester.Game.Content;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.Upgrades;
using Harvester.Platform;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Upgrades;

/// <summary>Level 1 started from a given save, with the upgrade shop's buttons within reach.</summary>
internal sealed class ShopFixture
{
    /// <summary>
    /// A world passed in must already have its level started, and the save callback then runs after
    /// that start. Without one, the save is written first, so that level start reads it.
    /// </summary>
    public ShopFixture(Action<Engine>? save = null, GameWorld? world = null)
    {
        World = world ?? new GameWorld();
        save?.Invoke(World.Engine);
        if (world is null) World.StartLevel(1);
        Menus = Engine.Objects.FindFirst<MenuManager>()!;
    }

    public GameWorld World { get; }
    public Engine Engine => World.Engine;
    public MenuManager Menus { get; }
    public SceneObject Harvester => Engine.Objects.FindWithTag(Tags.Player)!;
    public SceneObject BaseSet => Harvester.GetChild(0);
    /// <summary>
    /// The container has no entry for level 1, so level 2 is child 0 and level 10 is child 8.
    /// </summary>
    public SceneObject SetOf(int strengthLevel) => Harvester.GetChild(1).GetChild(strengthLevel - 2);
    public SceneObject CuttingPart => Harvester.GetChild(2);

    public int Coins
    {
        get => World.Engine.Wallet.Balance;
        set => World.Engine.Wallet.Balance = value;
    }

    /// <summary>Opens the shop as the station does and lets its buttons take their first frame.</summary>
    public ShopFixture OpenShop(int? coins = null)
    {
        // Null keeps the current balance; a given amount is set before the shop opens, so its
        // first frame already shows the right offers.
        if (coins is { } c) Coins = c;
        Menus.SelectMenu(MenuScreen.Shop);
        World.Frames(1);
        return this;
    }

    /// <summary>Long enough for any pop animation (0.5 s) to finish.</summary>
    public void SettleAnimations() => World.Frames(30);

    public UpgradeLine Line(UpgradeLineRow row) => LineOf(Engine, row);

    public static UpgradeLine LineOf(Engine engine, UpgradeLineRow row) => engine.Objects.FindByName(row.ButtonName)!.GetComponent<UpgradeLine>()!;

    public Button ButtonOf(Component line) => line.SceneObject.GetComponent<Button>()!;

    public TextLabel CostText(Component line) => line.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true)!;

    public TextLabel LevelText(Component line) => line.SceneObject.GetChild(2).GetComponent<TextLabel>()!;

    /// <summary>
    /// Gives null for a line with no fourth child.
    /// </summary>
    public Image? Badge(Component line) => line.SceneObject.ChildCount > 3 ? line.SceneObject.GetChild(3).GetComponent<Image>() : null;
}
