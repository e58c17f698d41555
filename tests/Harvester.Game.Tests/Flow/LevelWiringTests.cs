using Harvester.Game.Ads;
using Harvester.Game.Economy;
using Harvester.Game.Feel;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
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
        var storage = Only<HandleCarrotInHames>(e);
        var localMarket = Only<LocalMarketTrigger>(e);
        var cues = Only<FeedbackCues>(e);
        var vehicle = Only<VehicleController>(e);
        var map = Only<Swipe_Menu>(e);

        Assert.Same(game, vehicle.gameManager);
        Assert.Same(menus, vehicle.menus);
        Assert.Same(Only<CustomStick>(e), vehicle.stick);
        Assert.Same(vehicle.Transform, Only<PackerPlayerFollow>(e).player);
        Assert.Same(menus, Only<CameraFollow>(e).menuManager);
        Assert.Same(storage, game.storage);
        Assert.Same(menus, game.menus);
        Assert.Same(game, Only<LevelProgressBarHandler>(e).gameManager);
        Assert.Same(game, Only<ArrowHandler>(e).gameManager);
        Assert.Same(menus, Only<ArrowHandler>(e).menuManager);
        Assert.Same(game, cues.gameManager);
        var powerUps = Only<Harvester.Game.PowerUps.PowerUps>(e);
        Assert.Same(powerUps, cues.powerUps);
        Assert.Same(powerUps, Only<StorageCapacityUIHandler>(e).powerUpHandler);
        Assert.Same(game, Only<CoinPopUpOnMap>(e).gameManager);
        Assert.Same(storage, localMarket.storage);
        Assert.Same(menus, localMarket.menuManager);
        Assert.Same(localMarket, menus.localMarket);
        Assert.Same(Only<UpgradeTrigger>(e), menus.station);
        Assert.Same(menus, Only<MenuManagerClone>(e).menuManager);
        Assert.Same(Only<ControlsPage>(e), menus.GetComponent<MenuNavigation>()!.controlsPage);
        Assert.Same(game, map.gameManager);
        Assert.Same(menus, map.menuManager);
        var activate = Only<ActivateLocalFarmButton>(e);
        Assert.Same(localMarket, activate.localMarket);
        Assert.Same(Only<FirstFreeLocalMarketButton>(e), activate.firstFree);

        var lines = All<UpgradeLine>(e);
        Assert.Equal(UpgradeLines.All.Count, lines.Count);
        Assert.All(lines, line =>
        {
            Assert.Same(game, line.gameManager);
            Assert.Same(vehicle.SceneObject, line.player);
            Assert.Same(vehicle, line.vehicle);
            Assert.Same(Only<ParticleEffectHandler>(e), line.effects);
            Assert.Same(localMarket, line.localMarket);
        });
        Assert.Same(lines.Single(l => l.Row == UpgradeLines.Width), lines.Single(l => l.Row == UpgradeLines.Strength).widthLine);

        var entries = All<LevelPlayButton>(e);
        Assert.Equal(BuildIndex.LevelCount, entries.Count);
        Assert.All(entries, entry => { Assert.Same(game, entry.gameManager); Assert.Same(cues, entry.feedbackCues); });
    }

    private static List<T> All<T>(Engine engine) where T : class
    {
        var found = new List<T>();
        engine.Objects.FindAll(found, includeInactive: true);
        return found;
    }

    private static T Only<T>(Engine engine) where T : class => Assert.Single(All<T>(engine));
}
