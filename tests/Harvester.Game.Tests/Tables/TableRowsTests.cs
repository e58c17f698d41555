/*
 * Turns each row of the game's tables into a test case and follows it to the places that must know
 * about it. Power-ups and upgrade lines come from their tables, screens from the enum and reports
 * from the methods of the reporting interface, so a new entry gets its case without a change here.
 * Each test looks its row up again by name, builds a world, uses the feature as a player or the
 * game would and checks the result. Most also note the length of the log first, so that only
 * warnings and errors from their own steps count.
 */
using Harvester.Game.Content;
using Harvester.Game.Menus;
using Harvester.Game.PowerUps;
using Harvester.Game.Saving;
using Harvester.Game.Tests.Ads;
using Harvester.Game.Tests.Upgrades;
using Harvester.Game.Upgrades;
using Harvester.Platform;
using Harvester.Platform.Services;
using Harvester.Platform.UI;
using GamePowerUps = Harvester.Game.PowerUps.PowerUps;

namespace Harvester.Game.Tests.Tables;

/// <summary>
/// The families of the game are rows of tables, and each row reaches a few places beyond its table. Each case
/// here is one row, taken from the table itself, so a row added to a table but not to every place it needs
/// fails here by name.
/// </summary>
public class TableRowsTests
{
    /// <summary>
    /// The cases carry the placement text and not the row, so a failing case is named by it; the
    /// test finds the row again with Single, which also fails on a duplicate placement.
    /// </summary>
    public static TheoryData<string> PowerUpRows => new(PowerUpType.All.Select(k => k.Placement));

    public static TheoryData<string> UpgradeRows => new(UpgradeLines.All.Select(r => r.ButtonName));

    /// <summary>
    /// Taken from the enum and not from the table of screens, so a screen added without a row still
    /// gets a case and fails.
    /// </summary>
    public static TheoryData<MenuScreen> Screens => new(Enum.GetValues<MenuScreen>());

    public static TheoryData<string> Reports => new(typeof(IGameReports).GetMethods().Select(m => m.Name));

    [Theory]
    [MemberData(nameof(PowerUpRows))]
    public void A_power_up_has_its_button_drop_and_offer_and_its_video_starts_a_countdown_that_ends(string placement)
    {
        var kind = PowerUpType.All.Single(k => k.Placement == placement);
        // This one number indexes the buttons, timer texts, scattered drops, offer panels, timers
        // and flags, so a new row needs an entry at the same position in each.
        int type = kind.Number;
        var w = new AdsWorld(keepPowerUps: true);
        var e = w.Engine;
        var powerUps = e.Objects.FindFirst<GamePowerUps>()!;
        int logged = w.World.Log.Lines.Count;

        var button = e.Objects.FindByName(kind.ButtonName)?.GetComponent<Button>();
        Assert.NotNull(button);
        Assert.Same(button, powerUps.Buttons[type]);
        Assert.NotNull(powerUps.TimerTexts[type]);
        Assert.NotNull(e.Objects.FindFirst<PowerUpScatter>()!.PowerUps[type]);
        var offers = e.Game.LevelParts!.Hud.PowerUpOffers;
        // The range is checked before GetChild so that a missing panel fails with the power-up's
        // name and not with an index error.
        Assert.True(type < offers.ChildCount, $"no offer panel for {kind.ShortName}");
        Assert.Equal($"{kind.ShortName} Offer", offers.GetChild(type).Name);

        // The on-screen button asks for its placement's video, and the reward reaches this power-up.
        Assert.True(button.Click());
        Assert.Equal("show " + placement, w.Ads.Calls[^1]);
        // The recording service plays no video, so the reward is raised by hand for the placement
        // that was just asked for.
        w.Ads.RaiseRewarded(placement);
        w.World.Frames(2);
        Assert.True(powerUps.InForce[type]);
        Assert.Equal("00:29", powerUps.TimerTexts[type]!.Text);
        Assert.False(button.Interactable);

        // The remaining time is cut to a thousandth of a second so that the countdown runs out
        // within the next two frames.
        powerUps.Timers[type] = 0.001f;
        w.World.Frames(2);
        Assert.False(powerUps.InForce[type]);
        Assert.Equal("", powerUps.TimerTexts[type]!.Text);
        Assert.True(button.Interactable);
        Assert.DoesNotContain(w.World.Log.Lines.Skip(logged), l => l.Level is "warn" or "error");
    }

    [Theory]
    [MemberData(nameof(UpgradeRows))]
    public void An_upgrade_line_has_its_card_a_purchase_applies_and_names_its_change_and_its_saved_level_is_kept_in_range(string buttonName)
    {
        var row = UpgradeLines.All.Single(r => r.ButtonName == buttonName);
        using var dir = new TemporaryDirectory();
        // A bare engine writes a level one above the highest allowed, into the store named by the
        // row, and shuts down before the game opens the same directory.
        var saved = new Engine(new EngineOptions { DataDirectory = dir.Path });
        if (row.Store == UpgradeStore.Protected) saved.ProtectedPrefs.SetInt(row.SavedKey, row.HighestSavedLevel + 1);
        else saved.Prefs.SetInt(row.SavedKey, row.HighestSavedLevel + 1);
        saved.Shutdown();

        var world = new GameWorld(dataDirectory: dir.Path);
        // The level must already be back in range once the world is made, before any level starts.
        // If the highest were 5, the saved 6 would read as 5 here.
        Assert.Equal(row.HighestSavedLevel, SavedLevel(world.Engine, row));
        // The correction must be reported exactly once, with the key in quotes; a silent or
        // repeated one fails.
        Assert.Single(world.Log.Lines, l => l.Message.Contains($"\"{row.SavedKey}\""));

        // A fresh save: level 1 of the line, bought with coins enough.
        SetSavedLevel(world.Engine, row, 1);
        world.StartLevel(1);
        var f = new ShopFixture(world: world).OpenShop(coins: 100_000);
        var flourish = f.Engine.Objects.FindFirst<UpgradeFlourish>()!;
        var line = f.Line(row);
        // The same row object is expected, not an equal copy, so the card on screen is tied to the
        // table itself.
        Assert.Same(row, line.Row);
        int logged = world.Log.Lines.Count;

        Assert.True(f.ButtonOf(line).Click());
        f.World.Frames(1);
        Assert.Equal(2, SavedLevel(f.Engine, row));
        Assert.Equal(row.ChangeNote, flourish.Caption!.Text);
        // The purchase is saved and named after one frame, but the upgrading flag is checked only
        // once the animations have finished.
        f.SettleAnimations();
        Assert.False(f.Engine.Level.IsUpgrading);
        Assert.DoesNotContain(world.Log.Lines.Skip(logged), l => l.Level is "warn" or "error");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_has_its_row_and_its_own_root_and_its_leave_button_returns_to_the_game(MenuScreen screen)
    {
        var row = MenuScreens.Of(screen);
        Assert.NotNull(row);
        // Finding a row is not enough: one stored in the wrong position would come back for
        // another screen.
        Assert.Equal(screen, row.Screen);

        var world = new GameWorld();
        world.StartLevel(1);
        world.Frames(2);
        var menus = world.Engine.Objects.FindFirst<MenuManager>()!;
        var root = menus.Menus[screen];
        Assert.NotNull(root);
        // Two screens sharing one root would be shown and hidden together, so the root is compared
        // with that of every other screen.
        Assert.All(Enum.GetValues<MenuScreen>().Where(s => s != screen), other => Assert.NotSame(root, menus.Menus[other]));

        menus.SelectMenu(screen);
        world.Frames(1);
        Assert.True(root.ActiveInHierarchy);
        // A screen whose row names no leave button has nothing more to check, so its case ends
        // here and passes.
        if (row.LeaveButton is null) return;
        // The search stays below this screen's root, so a button of the same name on another
        // screen cannot stand in for a missing one.
        var leave = root.Transform.FindDescendant(row.LeaveButton)?.SceneObject.GetComponent<Button>();
        Assert.NotNull(leave);
        Assert.True(leave.Click());
        world.Frames(1);
        Assert.Equal(MenuScreen.InGame, menus.CurrentState);
    }

    /// <summary>An analytics event is a member of the one route: one that reaches no service is a report the game believes it sends.</summary>
    [Theory]
    [MemberData(nameof(Reports))]
    public void A_report_of_the_one_route_reaches_a_service(string report)
    {
        // The lookup is by name alone, so an overloaded report would make GetMethod throw; each
        // report needs a name of its own.
        var method = typeof(IGameReports).GetMethod(report)!;
        var world = new GameWorld();
        var timeline = new List<string>();
        var first = new Analytics.RecordingFirstAttribution(timeline);
        world.Engine.Services.FirstAttribution = first;
        world.Engine.Services.SecondAttribution = new Analytics.RecordingSecondAttribution(timeline);
        int logged = world.Log.Lines.Count;

        // The arguments are built from the parameter types, so a report with a new type needs a
        // sample value in SampleOf or fails there with a message that says so.
        method.Invoke(world.Engine.Game.Reports, [.. method.GetParameters().Select(p => SampleOf(p.ParameterType))]);

        // One report may be counted in more than one of these lists; that does no harm, as only a
        // total of zero is a failure.
        int reached = world.Analytics.Events.Count + first.Calls.Count + first.Tokens.Count + timeline.Count;
        Assert.True(reached > 0, $"{report} reached no analytics or attribution service");
        Assert.DoesNotContain(world.Log.Lines.Skip(logged), l => l.Level is "warn" or "error");
    }

    // A value each report takes as an ordinary one: a rewarded video ("rev"), level 10 (a milestone), a success.
    private static object SampleOf(Type type) =>
        type == typeof(int) ? 10
        : type == typeof(bool) ? true
        : type == typeof(string) ? "rev"
        : type == typeof(AdRevenueRecord) ? new AdRevenueRecord("ironsource", "USD", 0.01, "unit", "Rewarded", "id", "network", "coin", "rewarded")
        : throw new NotSupportedException($"No sample value of {type.Name}: add one for the new report.");

    /// <summary>
    /// Gives -1 for a key that was never saved, which no expected level matches.
    /// </summary>
    private static int SavedLevel(Engine e, UpgradeLineRow row) =>
        row.Store == UpgradeStore.Protected ? e.ProtectedPrefs.GetInt(row.SavedKey, -1) : e.Prefs.GetInt(row.SavedKey, -1);

    /// <summary>
    /// Must pick the store by the same test as SavedLevel, or a level written here would not be the
    /// one read back.
    /// </summary>
    private static void SetSavedLevel(Engine e, UpgradeLineRow row, int level)
    {
        if (row.Store == UpgradeStore.Protected) e.ProtectedPrefs.SetInt(row.SavedKey, level);
        else e.Prefs.SetInt(row.SavedKey, level);
    }
}
