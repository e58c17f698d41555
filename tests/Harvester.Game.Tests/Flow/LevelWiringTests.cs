/*
 * Builds a whole level and checks by reference that its components point at one another's actual
 * instances, not at null or at a second copy. Parts are looked up by type through two helpers, one
 * listing the instances of a type and one insisting on a single instance, so a lookup also proves
 * that the part is unique. The checks go from the vehicle, menus and markets through upgrades and
 * power-ups to the parts the level publishes and the entries of its map. Nothing is played: the
 * state examined is what starting the level leaves behind.
 */
using Harvester.Game.Ads;
using Harvester.Game.Content;
using Harvester.Game.Economy;
using Harvester.Game.Feel;
using Harvester.Game.Flow;
using Harvester.Game.Guidance;
using Harvester.Game.Harvest;
using Harvester.Game.Menus;
using Harvester.Game.Settings;
using Harvester.Game.Upgrades;
using Harvester.Game.Vehicle;
using Harvester.Platform;

namespace Harvester.Game.Tests.Flow;

/// <summary>
/// The level builders hand each component the parts it works with. A hand-over that is forgotten leaves a
/// null that silently switches a feature off, so every one is checked against the level's only such part.
/// </summary>
public sealed class LevelWiringTests
{
    /// <summary>
    /// The same checks run on two levels, so a hand-over must hold for both and not only for the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void Every_component_of_a_level_holds_the_level_s_own_parts(int level)
    {
        var w = new GameWorld();
        w.StartLevel(level);
        var e = w.Engine;
        var game = Only<GameManager>(e);
        var menus = Only<MenuManager>(e);
        var storage = Only<CropStorage>(e);
        var localMarket = Only<LocalMarket>(e);
        var cues = Only<FeedbackCues>(e);
        var vehicle = Only<VehicleController>(e);
        var map = Only<LevelMapScroller>(e);

        Assert.Same(game, vehicle.GameManager);
        Assert.Same(menus, vehicle.Menus);
        Assert.Same(Only<FloatingStick>(e), vehicle.Stick);
        Assert.Same(vehicle.Transform, Only<CollectorFollow>(e).Harvester);
        Assert.Same(menus, Only<CameraFollow>(e).MenuManager);
        Assert.Same(storage, game.Storage);
        Assert.Same(menus, game.Menus);
        Assert.Same(game, Only<LevelProgress>(e).GameManager);
        Assert.Same(game, Only<GuidanceArrows>(e).GameManager);
        Assert.Same(menus, Only<GuidanceArrows>(e).MenuManager);
        Assert.Same(game, cues.GameManager);
        // The cues must share the very timer and button collections of the power-ups. Equal copies
        // would fail here, as they would not follow later changes.
        var powerUps = Only<Harvester.Game.PowerUps.PowerUps>(e);
        Assert.Same(powerUps.Timers, cues.PowerUpTimers);
        Assert.Same(powerUps.Buttons, cues.PowerUpButtons);
        Assert.Same(powerUps, Only<BinCapacityBar>(e).PowerUps);
        Assert.Same(game, Only<CoinPopUpOnMap>(e).GameManager);
        Assert.Same(storage, localMarket.Storage);
        Assert.Same(menus, localMarket.MenuManager);
        Assert.Same(localMarket, menus.LocalMarket);
        Assert.Same(Only<UpgradeStation>(e), menus.Station);
        Assert.Same(menus, Only<ShopContinueButton>(e).MenuManager);
        Assert.Same(Only<ControlsPage>(e), menus.GetComponent<MenuNavigation>()!.ControlsPage);
        Assert.Same(game, map.GameManager);
        Assert.Same(menus, map.MenuManager);
        var activate = Only<LocalMarketActivation>(e);
        Assert.Same(localMarket, activate.LocalMarket);
        Assert.Same(Only<FreeLocalMarketButton>(e), activate.FirstFree);

        // The count is compared before the loop because Assert.All passes on an empty list;
        // without it a level with no upgrade lines would look correctly wired.
        var lines = All<UpgradeLine>(e);
        Assert.Equal(UpgradeLines.All.Count, lines.Count);
        Assert.All(lines, line =>
        {
            Assert.Same(game, line.GameManager);
            Assert.Same(vehicle.SceneObject, line.Player);
            Assert.Same(vehicle, line.Vehicle);
            Assert.Same(Only<CuttingEffects>(e), line.Effects);
            Assert.Same(localMarket, line.LocalMarket);
        });
        // Only the strength line is checked for a link to another line, the width one. Single also
        // fails if two lines share either row.
        Assert.Same(lines.Single(l => l.Row == UpgradeLines.Width), lines.Single(l => l.Row == UpgradeLines.Strength).WidthLine);

        var station = Only<UpgradeStation>(e);
        Assert.Same(menus, station.MenuManager);
        Assert.Same(vehicle, station.PlayerController);
        Assert.Same(vehicle.SceneObject, station.Player);
        Assert.Same(powerUps, station.PowerUps);
        Assert.Same(vehicle.SceneObject, powerUps.Player);
        Assert.Same(Only<CuttingEffects>(e), powerUps.CuttingEffects);
        // This collider is found through its tagged object instead of by type, so the check does
        // not depend on how many sphere colliders the level holds.
        Assert.Same(e.Objects.FindWithTag(Tags.Hames)!.GetComponent<Harvester.Platform.Physics.SphereCollider>(), powerUps.SphereCollider);
        var offers = e.Objects.FindWithTag(Tags.Drop);
        Assert.All(All<Harvester.Game.PowerUps.PowerUpPickup>(e), pickup => Assert.Same(offers, pickup.UI));
        // List equality covers order as well as content: the counters must stand in the order in
        // which the object search returns them. The occluders below follow the same rule.
        Assert.Equal(All<CropTypeCounter>(e), Only<LevelProgress>(e).CropCounters);
        Assert.Equal(All<Occluder>(e), Only<SightLine>(e).Occluders);
        var grand = Only<GrandMarket>(e);
        // The two markets' drop points are told apart by object name, so swapping them fails even
        // though both are set. The null-conditional access turns a missing drop point into a
        // failed comparison instead of an exception.
        Assert.Equal("CarrotTarget", grand.DropPoint?.SceneObject.Name);
        Assert.Same(grand.DropPoint, game.MarketDropPoint);
        Assert.Equal("CarrotTarget2", localMarket.DropPoint?.SceneObject.Name);
        Assert.Equal(LocalMarket.MenuName, localMarket.MenuPanel?.Name);
        // The timer label is expected as the panel's last child. Adding another child after it
        // breaks this check even when the label itself is still wired.
        Assert.Same(localMarket.MenuPanel!.GetChild(localMarket.MenuPanel.ChildCount - 1).GetComponent<Harvester.Platform.UI.TextLabel>(), localMarket.TimerText);
        var settingsSwitch = Only<SettingsButtonSwitch>(e);
        Assert.Equal(Content.SettingsPanelBuilder.PanelName, settingsSwitch.PauseMenu?.Name);
        var opener = Only<Harvester.Game.Services.LinkOpener>(e);
        Assert.All(All<Harvester.Game.Services.LinkButton>(e), link => Assert.Same(opener, link.Opener));

        // What the level publishes for the bot and the screen presets is the level's own.
        var parts = e.Game.LevelParts!;
        Assert.Same(game, parts.Game);
        Assert.Same(vehicle.SceneObject, parts.Harvester.Root);
        Assert.Same(storage, parts.Harvester.Storage);
        Assert.Equal(All<StandingCrop>(e), parts.Crops);
        Assert.Same(Only<GrandMarket>(e).SceneObject, parts.GrandMarket);
        Assert.Same(localMarket, parts.LocalMarket);
        Assert.Same(station, parts.Station);
        Assert.Equal(Tags.Finish, parts.Finish.Tag);
        Assert.Same(menus, parts.Hud.Menus);
        Assert.Same(settingsSwitch, parts.Hud.SettingsSwitch);
        Assert.Same(Only<ControlsPage>(e), parts.Hud.ControlsPage);
        Assert.Same(Only<FreeLocalMarketButton>(e), parts.Hud.FreeLocalMarket);
        Assert.Same(offers, parts.Hud.PowerUpOffers);
        Assert.Same(powerUps, parts.PowerUps);
        Assert.Same(powerUps.SphereCollider, parts.CollectionSphere);
        Assert.Same(Only<RechargeNotice>(e).SceneObject, powerUps.RechargeNotice);
        // Each button is looked up by its kind's object name and compared with the slot at that
        // kind's number, so two buttons in swapped slots are caught.
        foreach (var kind in Harvester.Game.PowerUps.PowerUpType.All)
            Assert.Same(e.Objects.FindByName(kind.ButtonName)!.GetComponent<Harvester.Platform.UI.Button>(), powerUps.Buttons[kind.Number]);

        // One entry per level, in ascending order: the entry at index 0 must carry level number 1,
        // and the last one LevelCount. The count check again keeps the loop from passing on
        // nothing.
        var entries = All<LevelPlayButton>(e);
        Assert.Equal(BuildIndex.LevelCount, entries.Count);
        Assert.All(entries, entry => { Assert.Same(game, entry.GameManager); Assert.Same(cues, entry.FeedbackCues); });
        Assert.Equal(entries, parts.Hud.MapEntries);
        Assert.Equal(Enumerable.Range(1, BuildIndex.LevelCount), parts.Hud.MapEntries.Select(entry => entry.LevelNo));
    }

    /// <summary>
    /// Inactive objects are included, so parts on closed panels are found too, and a hidden
    /// duplicate counts as a second instance.
    /// </summary>
    private static List<T> All<T>(Engine engine) where T : class
    {
        var found = new List<T>();
        engine.Objects.FindAll(found, includeInactive: true);
        return found;
    }

    /// <summary>
    /// Fails on none as well as on several, where a search for the first match would quietly accept
    /// a duplicate.
    /// </summary>
    private static T Only<T>(Engine engine) where T : class => Assert.Single(All<T>(engine));
}
