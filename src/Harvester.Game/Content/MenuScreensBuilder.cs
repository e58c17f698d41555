using System.Numerics;
using Harvester.Game.Economy;
using Harvester.Game.Menus;
using Harvester.Platform;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using static Harvester.Game.Common.UiPalette;
using static Harvester.Game.Content.UiParts;

namespace Harvester.Game.Content;

/// <summary>The menu screens of a level: settings, pause, the upgrade shop's frame, and the local farm menu.</summary>
internal static class MenuScreensBuilder
{
    public static SceneObject Settings(Engine engine, SceneObject ui, MenuManager menus)
    {
        var screen = Sheet(engine, ui, "Settings Screen", "Settings", new Vector2(520f, 360f));
        var sheet = screen.GetChild(0);
        var note = Node(engine, sheet, "Note");
        Place(note, new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(460f, 80f));
        Label(note, "Sound and vibration", 28f, color: DarkInk);
        var back = Button(engine, sheet, MenuScreens.LeaveButtonOf(MenuScreen.Settings), "Back", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(220f, 64f), menus.StartGame);
        VersionLabelBuilder.Add(engine, sheet);
        Focus(screen, back);
        return screen;
    }

    public static SceneObject Pause(Engine engine, SceneObject ui, MenuManager menus, Settings.SettingsButtonSwitch settingsSwitch)
    {
        var screen = Sheet(engine, ui, "Pause Screen", "Paused", new Vector2(480f, 420f));
        var sheet = screen.GetChild(0);
        var resume = Button(engine, sheet, MenuScreens.LeaveButtonOf(MenuScreen.Pause), "Resume", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(280f, 70f), menus.StartGame);
        // The settings panel (and its controls page) by keys or a gamepad, which cannot reach the gear on the game screen.
        Button(engine, sheet, "Pause Settings Button", "Settings", new Vector2(0.5f, 0.5f), new Vector2(0f, -25f), new Vector2(280f, 70f),
            () => { if (!settingsSwitch.IsSettingsOpen) settingsSwitch.OnClick(); }, ButtonBlue);
        var quit = sheet.AddComponent<QuitGameButton>();
        Button(engine, sheet, "Quit Button", "Quit", new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(280f, 70f), quit.QuitApp, Color(230, 80, 60));
        VersionLabelBuilder.Add(engine, sheet);
        Focus(screen, resume);
        return screen;
    }

    /// <summary>The upgrade shop's frame with its continue button; the upgrade lines fill the middle.</summary>
    public static SceneObject Shop(Engine engine, SceneObject ui, MenuManager menus, UpgradeShopTargets targets)
    {
        var screen = Sheet(engine, ui, "Shop Screen", "Upgrades", new Vector2(900f, 560f));
        var sheet = screen.GetChild(0);
        var lines = Node(engine, sheet, "Upgrade Lines");
        Place(lines, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(860f, 380f));

        // The game screen's coin counter is out of sight while shopping.
        var coins = Node(engine, sheet, "Shop Coins");
        // Wide enough for the largest balance a save can hold (ten digits), beside the centred title.
        Place(coins, new Vector2(1f, 1f), new Vector2(-20f, -24f), new Vector2(230f, 48f));
        var coinIcon = Node(engine, coins, "Coin Icon");
        Place(coinIcon, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(0f, 0.5f));
        Image(coinIcon, HudBuilder.CoinGold, Harvester.Platform.UI.ImageShape.Circle).Icon = "coin";
        var balance = Node(engine, coins, "Coin Count");
        Place(balance, new Vector2(0f, 0.5f), new Vector2(48f, 0f), new Vector2(182f, 44f), new Vector2(0f, 0.5f));
        Label(balance, "0", 30f, Harvester.Platform.UI.TextAlignment.Left, DarkInk);
        balance.AddComponent<Upgrades.ShopCoinBalance>();

        var noteObject = Node(engine, sheet, "Shop Note");
        // Left of the continue button, on the sheet's bottom row.
        Place(noteObject, new Vector2(0f, 0f), new Vector2(24f, 36f), new Vector2(280f, 44f), new Vector2(0f, 0f));
        Label(noteObject, "", 24f, color: Color(200, 60, 40));
        var note = noteObject.AddComponent<ScreenNote>();
        note.VisibleSeconds = 1.5f;
        UpgradeShopBuilder.Build(engine, lines, targets, note);
        var clone = sheet.AddComponent<ShopContinueButton>();
        clone.MenuManager = menus;
        var next = Button(engine, sheet, MenuScreens.LeaveButtonOf(MenuScreen.Shop), "Continue", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(260f, 66f), clone.ContinueToGame);
        Focus(screen, next);
        return screen;
    }

    /// <summary>The local farm menu, named "LocalFarmMenu", with its activation buttons; its last child holds the cooldown label.</summary>
    /// <returns>The menu's free first opening's button.</returns>
    public static FreeLocalMarketButton LocalFarmMenu(Engine engine, SceneObject ui, LocalMarket localMarket)
    {
        var menu = Node(engine, ui, LocalMarket.MenuName);
        Place(menu, new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(460f, 260f), new Vector2(0.5f, 0f));
        Image(menu, SheetColor, raycast: true);
        var title = Node(engine, menu, "Title");
        Place(title, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(420f, 44f));
        Label(title, "Local Market", 34f, color: DarkInk);
        var info = Node(engine, menu, "Info");
        Place(info, new Vector2(0.5f, 1f), new Vector2(0f, -66f), new Vector2(440f, 36f));
        Label(info, "Sells a share of your bin every 10 seconds", 20f, color: DarkInk);
        var firstFree = LocalFarmMenuParts.Build(engine, menu, localMarket);
        var timer = Node(engine, menu, "Timer");
        Place(timer, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(200f, 40f));
        localMarket.TimerText = Label(timer, "", 30f, color: DarkInk);
        localMarket.MenuPanel = menu;
        // It shows while the harvester stands in the market's zone, during play: below the menu screens.
        menu.AddComponent<FocusScope>().Layer = FocusScope.OverlayLayer;
        return firstFree;
    }

    /// <summary>Makes a screen a focus scope whose back control presses <paramref name="back"/>.</summary>
    public static FocusScope Focus(SceneObject screen, Button? back)
    {
        var scope = screen.AddComponent<FocusScope>();
        scope.BackButton = back;
        return scope;
    }

    private static Harvester.Platform.Mathematics.Color Color(byte r, byte g, byte b) => Harvester.Platform.Mathematics.Color.FromBytes(r, g, b);
}
