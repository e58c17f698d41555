/*
 * Drives the harvester into the upgrade station and checks what entering and leaving do to the
 * menu, the controls, the power-ups and the upgrade flags. The helpers move the harvester by
 * setting its position and then run frames so that the station can notice. ContinueToGame closes
 * the shop, after which the station ignores the harvester for a cooldown. Tests that enter twice
 * must therefore drive away first, and wait if the second entry is to count.
 */
using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.Upgrades;
using Harvester.Game.Vehicle;

namespace Harvester.Game.Tests.Upgrades;

public class StationTests
{
    private static Vector3 StationOf(ShopFixture f) => f.Engine.Objects.FindByName(UpgradeStationBuilder.ZoneName)!.Transform.Position;

    private static void DriveIn(ShopFixture f)
    {
        f.Harvester.Transform.Position = StationOf(f);
        f.World.Frames(2);
    }

    /// <summary>
    /// The harvester must be outside the zone before DriveIn can count as a new entry.
    /// </summary>
    private static void DriveAway(ShopFixture f)
    {
        f.Harvester.Transform.Position = new Vector3(0f, 0f, -30f);
        f.World.Frames(2);
    }

    [Fact]
    public void Driving_in_stops_the_harvester_and_opens_the_shop()
    {
        var f = new ShopFixture();
        var vehicle = f.Engine.Objects.FindFirst<VehicleController>()!;
        // Switched on first, so that finding it off proves the entry stopped it.
        vehicle.IsPackingOn = true;

        DriveIn(f);

        Assert.Equal(MenuScreen.Shop, f.Menus.CurrentState);
        Assert.False(f.Engine.Level.IsControllable);
        Assert.False(vehicle.IsPackingOn);
        Assert.Equal("Level 1", f.LevelText(f.Line(UpgradeLines.Speed)).Text);
    }

    [Fact]
    public void The_station_ignores_the_harvester_while_the_shop_shows_and_for_one_and_a_half_seconds_after()
    {
        var f = new ShopFixture();
        DriveIn(f);
        var station = f.Engine.Objects.FindFirst<UpgradeStation>()!;

        // Re-entering while the shop shows changes nothing.
        DriveAway(f);
        // Entering had taken control away; it is given back by hand, so a second handling of the
        // entry would show as false.
        f.Engine.Level.IsControllable = true;
        DriveIn(f);
        Assert.True(f.Engine.Level.IsControllable);

        f.Menus.ContinueToGame(0, false);
        Assert.Equal(MenuScreen.InGame, f.Menus.CurrentState);
        Assert.True(f.Engine.Level.IsControllable);
        Assert.True(station.ShopCooldown);

        // This round trip takes 4 frames of 0.02 s, well inside the cooldown, so the shop must
        // stay closed.
        DriveAway(f);
        DriveIn(f);
        Assert.Equal(MenuScreen.InGame, f.Menus.CurrentState);

        DriveAway(f);
        // 75 frames of 0.02 s are the full 1.5 s, on top of the frames already spent driving.
        f.World.Frames(75);
        Assert.False(station.ShopCooldown);
        DriveIn(f);
        Assert.Equal(MenuScreen.Shop, f.Menus.CurrentState);
    }

    [Fact]
    public void Leaving_clears_the_purchase_flag_and_the_shop_will_not_close_mid_upgrade()
    {
        var f = new ShopFixture();
        f.Coins = 300;
        DriveIn(f);
        f.ButtonOf(f.Line(UpgradeLines.Strength)).Click();
        Assert.True(f.Engine.Level.IsUpgradePurchased);

        // The strength pop is still running, so this request must leave the shop open; the same
        // call succeeds once the pop has ended.
        f.Menus.ContinueToGame(0, false);
        Assert.Equal(MenuScreen.Shop, f.Menus.CurrentState);

        f.SettleAnimations();
        f.Menus.ContinueToGame(0, false);
        Assert.Equal(MenuScreen.InGame, f.Menus.CurrentState);
        Assert.False(f.Engine.Level.IsUpgradePurchased);
        Assert.True(f.Engine.Level.IsControllable);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void The_pops_of_purchases_at_the_station_reach_no_crop_market_or_finish(int level)
    {
        var world = new GameWorld();
        world.StartLevel(level);
        // Handing over the started world keeps the fixture from starting level 1 over the level
        // under test.
        var f = new ShopFixture(world: world);
        f.Coins = 10_000;
        DriveIn(f);
        foreach (var line in new[] { f.Line(UpgradeLines.Strength), f.Line(UpgradeLines.Width), f.Line(UpgradeLines.Speed), f.Line(UpgradeLines.Capacity), f.Line(UpgradeLines.Rotation) })
        {
            f.ButtonOf(line).Click();
            // Without this wait the next line's press could be ignored and the sum below would not
            // match.
            f.SettleAnimations();
        }
        // Five first levels at 300 each leave 8500 coins; a sale set off by a pop would change
        // that.
        Assert.Equal(10_000 - 5 * 300, f.Coins);
        Assert.Equal(MenuScreen.Shop, f.Menus.CurrentState);
        Assert.False(f.Engine.Level.IsSelling);
        Assert.Equal(0, f.Engine.CropBin.Landed);
    }

    [Fact]
    public void Other_bodies_do_not_open_the_station()
    {
        var f = new ShopFixture();
        var crate = f.Engine.CreateObject("Crate");
        // A body with a collider stands where the harvester would open the shop, so the station
        // has to check who enters.
        crate.AddComponent<Harvester.Platform.Physics.Body>();
        var box = crate.AddComponent<Harvester.Platform.Physics.BoxCollider>();
        box.Size = Vector3.One;
        crate.Transform.Position = StationOf(f);
        f.World.Frames(3);
        Assert.Equal(MenuScreen.InGame, f.Menus.CurrentState);
    }
}

/// <summary>
/// Puts a recorder in place of the station's power-ups, so that the calls can be compared as an
/// exact list, with their number and order.
/// </summary>
public class StationPowerUpTests
{
    [Fact]
    public void Entry_suspends_the_power_ups_and_leaving_reapplies_them()
    {
        var f = new ShopFixture();
        // The level's own power-ups step aside so that the station talks to the recorder.
        f.Engine.Objects.FindFirst<Harvester.Game.PowerUps.PowerUps>()?.SceneObject.SetActive(false);
        var powerUps = f.Engine.CreateObject("Power Ups").AddComponent<RecordingPowerUpControl>();
        f.Engine.Objects.FindFirst<UpgradeStation>()!.PowerUps = powerUps;

        f.Harvester.Transform.Position = f.Engine.Objects.FindByName(UpgradeStationBuilder.ZoneName)!.Transform.Position;
        f.World.Frames(2);
        Assert.Equal(["SuspendPowerUps"], powerUps.Calls);

        // Dropping the entry call leaves just what closing the shop adds.
        powerUps.Calls.Clear();
        f.Menus.ContinueToGame(0, false);
        Assert.Equal(["CheckForActivePowerUps"], powerUps.Calls);
    }
}
