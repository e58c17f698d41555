using Harvester.Game.Ads;
using Harvester.Game.Content;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Guidance;
using Harvester.Game.Menus;
using Harvester.Game.Saving;
using Harvester.Game.Settings;
using Harvester.Game.State;
using Harvester.Platform;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Developer;

/// <summary>
/// Named moments of play that can be reached at once: a level and what to do in it once it has started.
/// The screenshot script and the layout checks use them to see every screen without playing up to it.
/// </summary>
public static class ScreenStates
{
    /// <summary>A moment of play: its level and its step, taken each frame from the level's first frame on until it reports done.</summary>
    public sealed record State(string Name, int Level, Func<Engine, bool> Step, string Description)
    {
        /// <summary>Saved progress written before the game starts (a fresh data directory is assumed).</summary>
        public Action<Engine>? Prepare { get; init; }

        /// <summary>The first-launch drive hint belongs to the first moments only; later moments put it away.</summary>
        public bool KeepsDriveHint => Name.StartsWith("play", StringComparison.Ordinal);
    }

    public static readonly IReadOnlyList<State> All =
    [
        new("play", 1, Do(ShowStartBanner), "level 1 in play with the first-launch banner"),
        new("play-mouse", 1, Do(e => ShowDriveHint(e, DriveHint.Device.Mouse)), "the first-launch drive hint for a mouse"),
        new("play-gamepad", 1, Do(e => ShowDriveHint(e, DriveHint.Device.Gamepad)), "the first-launch drive hint for a gamepad"),
        new("complete", 1, Do(e => Manager(e)?.CropFinished()), "level 1 complete, with its banner"),
        new("full-bin", 1, Do(FillBin), "the storage bin full"),
        new("sale", 1, Do(Sale), "a sale at the grand market under way"),
        new("shop", 1, ShopWithFocus, "the upgrade shop with the keyboard focus on a card"),
        new("map", 1, Do(e => Menus(e)?.MapMenu()), "the level map"),
        new("map-bonus", 1, Do(MapWithBonus), "the level map of a completed level with its coin bonus"),
        new("settings", 1, Do(OpenSettingsPanel), "the settings panel"),
        new("link-note", 1, KeepNote(SettingsPanelBuilder.LinkNoteName, ScreenNote.CouldNotOpenPrefix + Platform.Services.AddressOpenResult.NoBrowser, OpenSettingsPanel),
            "the settings panel saying a link could not open"),
        new("controls", 1, Do(e => OpenControlsPage(e)), "the settings panel's controls page"),
        new("controls-swap", 1, Do(ControlsSwap), "the controls page telling of a swap between long key names"),
        new("graphics", 1, Do(e => OpenGraphicsPage(e)), "the settings panel's graphics page"),
        new("graphics-long", 1, Do(GraphicsLongest), "the graphics page with its longest values and lines"),
        new("settings-screen", 1, Do(e => Menus(e)?.SettingsMainMenu()), "the settings screen"),
        new("pause", 1, Do(e => Menus(e)?.PauseGame()), "the pause screen"),
        new("power-up-offer", 1, Do(e => ShowNamed(e, "Blade Offer")), "a power-up offer"),
        new("local-market", 1, Do(e => ShowNamed(e, LocalMarket.MenuName)), "the local market menu"),
        new("pause-over-market", 1, Do(e =>
        {
            ShowNamed(e, LocalMarket.MenuName);
            Menus(e)?.PauseGame();
        }), "the pause screen opened over the local market menu"),
        new("no-video", 1, NoVideoAtCard, "the shop's answer to a FREE card pressed with no video to show") { Prepare = e => e.ProtectedPrefs.SetInt(SavedKeys.Coin, 144) },
        new("video-closed-early", 1, KeepNote(ObjectNames.AdNote, ScreenNote.VideoClosedEarly, _ => { }), "the note after a video closed early"),
        new("video", 1, ShowVideo, "a rewarded video"),
        new("offline", 1, Do(ShowConnectivityGate), "the no-connection overlay"),
        new("crash-notice", 1, Do(_ => { }), "the banner after a launch that closed on an error")
        {
            Prepare = e => e.SetExtension(new LastRunCrash("/home/a-player-with-a-long-name/.local/share/harvester/crash-2026-12-31T21-30-05Z.txt")),
        },
        new("rich-shop", 1, Do(e => Menus(e)?.ShopMenu()), "the upgrade shop of a player with every upgrade high and the most coins") { Prepare = MakeRich },
        new("rich-play", 1, Do(_ => { }), "play with the most coins") { Prepare = MakeRich },
        new("rich-map", 1, Do(e => Menus(e)?.MapMenu()), "the level map with every level open") { Prepare = MakeRich },
        new("results", 1, HarvestedThenMap, "the results of a level completed at 95 percent over the map, its stars filling"),
        new("upgrade-bought", 1, BuySpeed(leave: false), "the shop just after a speed upgrade: the card pops, stars burst, \"Faster!\"") { Prepare = e => e.ProtectedPrefs.SetInt(SavedKeys.Coin, 5000) },
        new("upgrade-done", 1, BuySpeed(leave: true), "play resuming after a speed upgrade: \"Faster!\" over the harvester") { Prepare = e => e.ProtectedPrefs.SetInt(SavedKeys.Coin, 5000) },
        new("map-twelve", 13, Do(e => Menus(e)?.MapMenu()), "the level map after twelve levels, with their stars, in level 13") { Prepare = TwelveDone },
        new("poor-shop", 1, Do(e => Menus(e)?.ShopMenu()), "the upgrade shop of a player with a few coins") { Prepare = e => e.ProtectedPrefs.SetInt(SavedKeys.Coin, 144) },
        new("level10", 10, Do(_ => { }), "level 10 in play"),
        new("level20", 20, Do(_ => { }), "level 20 in play"),
        new("level30", 30, Do(_ => { }), "level 30 in play"),
        new("level40", 40, Do(_ => { }), "level 40 in play"),
    ];

    public static State? Find(string name)
    {
        foreach (var state in All) if (string.Equals(state.Name, name, StringComparison.Ordinal)) return state;
        return null;
    }

    public static string Names => string.Join(", ", All.Select(s => s.Name));

    /// <summary>
    /// Lets the game start as it always does (splash, start-up scene and its services), sends the first level
    /// it loads to the state's level instead, and takes the state's step there once that level has run a frame.
    /// </summary>
    public static void Follow(Engine engine, State state)
    {
        state.Prepare?.Invoke(engine);
        bool done = false;
        void OnLoaded(int index)
        {
            if (done || !BuildIndex.IsLevel(index)) return;
            if (index != BuildIndex.OfLevel(state.Level))
            {
                engine.LoadScene(BuildIndex.OfLevel(state.Level));
                return;
            }
            done = true;
            engine.SceneLoaded -= OnLoaded;
            Start(engine, state);
        }
        engine.SceneLoaded += OnLoaded;
    }

    private static void Start(Engine engine, State state)
    {
        var step = state.Step;
        if (!state.KeepsDriveHint)
        {
            step = e =>
            {
                if (Shown(Manager(e)?.StartAnimation) is { } prompt) prompt.SetActive(false);
                return state.Step(e);
            };
        }
        engine.CreateObject("Screen State").AddComponent<StepOnce>().Step = step;
    }

    private static Func<Engine, bool> Do(Action<Engine> step) => e =>
    {
        step(e);
        return true;
    };

    /// <summary>The ad stand-in loads its first video a moment after start; the request waits for it.</summary>
    private static bool ShowVideo(Engine e)
    {
        if (!e.Services.Ads.IsRewardedVideoAvailable) return false;
        e.Game.Ads.ShowRewarded(Placements.Coin);
        return true;
    }

    /// <summary>The largest values saved progress may hold: the widest numbers every label must show.</summary>
    /// <summary>Twelve levels finished, most with all three stars, and level 13 left once at its first star.</summary>
    private static void TwelveDone(Engine e)
    {
        e.ProtectedPrefs.SetInt(SavedKeys.FinishedLevel, 12);
        e.ProtectedPrefs.SetInt(SavedKeys.CurrentScene, 13);
        e.Prefs.SetString(SavedKeys.LevelStars, "3333333333331");
    }

    private static void MakeRich(Engine e)
    {
        foreach (var range in SavedRanges.Ints(BuildIndex.LevelCount).Concat(Upgrades.UpgradeLines.SavedLevelRanges))
        {
            if (range.Key is SavedKeys.Coin or SavedKeys.Capacity or SavedKeys.SpeedLevel or SavedKeys.StrengthLevel or SavedKeys.WidthLevel
                or SavedKeys.FinishedLevel or SavedKeys.MarketLevel or SavedKeys.RotateSpeed)
            {
                if (range.Protected) e.ProtectedPrefs.SetInt(range.Key, range.Max);
                else e.Prefs.SetInt(range.Key, range.Max);
            }
        }
    }

    /// <summary>What the builders made for the level in play.</summary>
    private static LevelParts? Parts(Engine e) => e.Game.LevelParts is { } parts && Shown(parts.Game.SceneObject) is not null ? parts : null;

    /// <summary>A part that is alive and active, as a player would find it on screen.</summary>
    private static SceneObject? Shown(SceneObject? o) => o is { IsAlive: true, ActiveInHierarchy: true } ? o : null;

    private static T? Shown<T>(T? c) where T : Component => c is { IsDestroyed: false } && Shown(c.SceneObject) is not null ? c : null;

    private static GameManager? Manager(Engine e) => Parts(e)?.Game;

    private static MenuManager? Menus(Engine e) => Shown(Parts(e)?.Hud.Menus);

    private static void ShowStartBanner(Engine e) => Manager(e)?.StartAnimation?.SetActive(true);

    /// <summary>Opens the shop, then on the next frame (once its focus scope is up) moves the focus as an arrow key would.</summary>
    private static bool ShopWithFocus(Engine e)
    {
        var menus = Menus(e);
        if (menus is null) return true;
        if (menus.CurrentState != MenuScreen.Shop)
        {
            menus.ShopMenu();
            return false;
        }
        if (e.Ui.Focus.Scope is null) return false;
        e.Ui.Focus.Move(Harvester.Platform.UI.FocusDirection.Right);
        return true;
    }

    private static void ShowDriveHint(Engine e, DriveHint.Device device)
    {
        ShowStartBanner(e);
        Shown(Manager(e)?.StartAnimation?.GetComponent<DriveHint>())?.Show(device);
    }

    private static void ShowNamed(Engine e, string name)
    {
        foreach (var o in e.Objects.All)
        {
            if (o.Name == name && o.IsAlive)
            {
                o.SetActive(true);
                return;
            }
        }
    }

    /// <summary>Shows a note and keeps it up (the step never reports done), so a later picture or check still sees it.</summary>
    /// <summary>The shop open, and the ad note saying there is no video, where the speed card was pressed.</summary>
    private static bool NoVideoAtCard(Engine e)
    {
        if (Menus(e) is not { } menus) return false;
        if (menus.CurrentState != MenuScreen.Shop) menus.ShopMenu();
        var card = e.Objects.FindByName(Upgrades.UpgradeLines.Speed.ButtonName)?.GetComponent<Platform.UI.RectTransform>();
        if (card is not null && e.Objects.FindByName(ObjectNames.AdNote)?.GetComponent<ScreenNote>() is { Showing: false } note)
            note.ShowAt(ScreenNote.NoVideo, card.ScreenRect);
        return false;
    }

    private static Func<Engine, bool> KeepNote(string noteName, string message, Action<Engine> first) => e =>
    {
        first(e);
        if (e.Objects.FindByName(noteName)?.GetComponent<ScreenNote>() is { Showing: false } note) note.Show(message);
        return false;
    };

    private static void OpenSettingsPanel(Engine e)
    {
        var settings = Shown(Parts(e)?.Hud.SettingsSwitch);
        if (settings is { IsSettingsOpen: false }) settings.OnClick();
    }

    private static ControlsPage? OpenControlsPage(Engine e)
    {
        OpenSettingsPanel(e);
        if (Shown(Parts(e)?.Hud.ControlsPage.OpenButton) is { } open) open.Click();
        return Shown(Parts(e)?.Hud.ControlsPage);
    }

    private static GraphicsPage? OpenGraphicsPage(Engine e)
    {
        OpenSettingsPanel(e);
        if (Shown(Parts(e)?.Hud.GraphicsPage?.OpenButton) is { } open) open.Click();
        return Shown(Parts(e)?.Hud.GraphicsPage);
    }

    /// <summary>
    /// The widest values (a 4K resolution, borderless) and the longest lines the page writes (options of the command
    /// line), written into the page alone: the window of the run stays as it is.
    /// </summary>
    private static void GraphicsLongest(Engine e)
    {
        if (OpenGraphicsPage(e) is not { } page) return;
        var widest = page.Host.Choices with { Mode = DisplayMode.Borderless, Resolution = new Resolution(3840, 2160), FrameCap = 120 };
        foreach (var setting in Enum.GetValues<GraphicsSetting>())
        {
            if (page.ValueLabels[(int)setting] is { } label) label.Text = GraphicsPage.ValueText(setting, widest);
        }
        if (page.Message is not null) page.Message.Text = "Changes apply at once; anti-aliasing at the next launch.";
        if (page.Detail is not null) page.Detail.Text = "This run keeps --anti-aliasing and --lod from the command line.";
    }

    /// <summary>The longest answer the page gives: two directions swapping long key names, while another waits for its key.</summary>
    private static void ControlsSwap(Engine e)
    {
        if (OpenControlsPage(e) is not { } page) return;
        var bindings = DriveBindings.Of(e);
        bindings.Rebind(2, "<Keyboard>/rightShift");
        bindings.Rebind(1, "<Gamepad>/rightStickPress");
        var (line, more) = bindings.Rebind(3, "<Keyboard>/rightShift");
        page.BeginRebind(0);
        if (page.Message is not null) page.Message.Text = line;
        if (page.Detail is not null) page.Detail.Text = more;
    }

    private static void FillBin(Engine e)
    {
        var storage = Shown(Parts(e)?.Harvester.Storage);
        if (storage is null) return;
        int n = Math.Min(e.Level.Capacity, storage.Slots.Length) - e.CropBin.FillLevel;
        for (int i = 0; i < n; i++)
        {
            int type = i % CropType.Count;
            e.CropBin.Add(type, 1);
            e.Level.CropsInFlight++;
            storage.AddCrop(type);
        }
    }

    private static void Sale(Engine e)
    {
        FillBin(e);
        var zone = Shown(Parts(e)?.GrandMarket);
        var player = Shown(Parts(e)?.Harvester.Root);
        if (zone is null || player is null) return;
        var at = zone.Transform.Position;
        player.Transform.Position = new System.Numerics.Vector3(at.X, player.Transform.Position.Y, at.Z);
    }

    private static void MapWithBonus(Engine e)
    {
        Results(e);
        e.Objects.FindFirst<LevelResults>()?.Next();
    }

    /// <summary>Most of the field taken in, some sales and a few minutes of play; the map opens once the level has seen it.</summary>
    private static bool HarvestedThenMap(Engine e)
    {
        var progress = e.Objects.FindFirst<LevelProgress>();
        if (progress is null || progress.CropCounters.Count == 0) return false;
        if (Manager(e) is not { } game) return false;
        if (!game.IsGameFinished)
        {
            progress.CropCounters[0].CumulativeCount += (int)MathF.Ceiling(progress.FieldCropCount * 0.95f);
            e.Objects.FindFirst<LevelTally>()?.Count(1020);
            game.Timer = 154f;
            return false;
        }
        Menus(e)?.MapMenu();
        return true;
    }

    /// <summary>Opens the shop, buys a speed level once the shop is up, and (with <paramref name="leave"/>) continues to play.</summary>
    private static Func<Engine, bool> BuySpeed(bool leave)
    {
        int step = 0;
        return e =>
        {
            if (Menus(e) is not { } menus) return false;
            switch (step++)
            {
                case 0:
                    menus.ShopMenu();
                    return false;
                case 1:
                    var lines = new List<Upgrades.UpgradeLine>();
                    e.Objects.FindAll(lines);
                    lines.FirstOrDefault(l => l.Row.Change == Upgrades.UpgradeChange.HarvesterSpeed)?.Buy();
                    return !leave;
                default:
                    if (e.Level.IsUpgrading) return false;
                    menus.ContinueToGame(0, false);
                    return true;
            }
        };
    }

    private static void Results(Engine e)
    {
        Manager(e)?.CropFinished();
        Menus(e)?.MapMenu();
    }

    private static void ShowConnectivityGate(Engine e)
    {
        // The overlay is a copy the analytics made at start-up, not a part of the level: the copies standing now are shown.
        var gates = new List<ConnectivityGate>();
        e.Objects.FindAll(gates);
        foreach (var gate in gates) gate.Canvas?.SetActive(true);
    }

    private sealed class StepOnce : Component
    {
        public Func<Engine, bool>? Step;

        protected override void Frame()
        {
            if (Step is { } s && s(Engine)) Step = null;
        }
    }
}
