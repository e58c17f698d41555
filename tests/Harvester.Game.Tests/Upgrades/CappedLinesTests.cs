/*
 * Covers the shop lines that have a top level: strength, width, speed and capacity. The tests set
 * a balance, press a line's button through ShopFixture and compare coins, saved level, labels and
 * badge. A price starts at 300 and doubles with each level; a balance below it turns the line to
 * FREE with a video badge, and the top level shows MAX. Purchases share one busy flag, so a test
 * that buys repeatedly must let the pop finish between presses. Several tests leave that wait out
 * on purpose, to prove that a change is there at once.
 */
using Harvester.Game.Flow;
using Harvester.Game.Saving;
using Harvester.Game.Upgrades;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Tests.Upgrades;

public class CappedLinesTests
{
    /// <summary>
    /// Pairs each line with its highest level; capacity stops at 9, the others at 10.
    /// </summary>
    public static TheoryData<string, int> Lines => new()
    {
        { nameof(UpgradeLines.Strength), 10 },
        { nameof(UpgradeLines.Width), 10 },
        { nameof(UpgradeLines.Speed), 10 },
        { nameof(UpgradeLines.Capacity), 9 },
    };

    /// <summary>
    /// The last arm takes any other name as capacity, so a line added to Lines needs its own arm
    /// here.
    /// </summary>
    private static Component LineNamed(ShopFixture f, string name) => name switch
    {
        nameof(UpgradeLines.Strength) => f.Line(UpgradeLines.Strength),
        nameof(UpgradeLines.Width) => f.Line(UpgradeLines.Width),
        nameof(UpgradeLines.Speed) => f.Line(UpgradeLines.Speed),
        _ => f.Line(UpgradeLines.Capacity),
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_level_costs_double_the_last_and_the_top_shows_MAX_and_takes_nothing(string name, int highest)
    {
        // Enough for a whole line: nine purchases cost 300 * 511 = 153300 coins.
        var f = new ShopFixture().OpenShop(coins: 1_000_000);
        var line = LineNamed(f, name);
        int price = 300;
        int spent = 0;
        // Starting at level 1, reaching the top takes highest - 1 purchases.
        for (int level = 1; level < highest; level++)
        {
            Assert.Equal(price.ToString(), f.CostText(line).Text);
            Assert.Equal("Level " + level, f.LevelText(line).Text);
            f.ButtonOf(line).Click();
            spent += price;
            Assert.Equal(1_000_000 - spent, f.Coins);
            f.SettleAnimations();
            Assert.False(f.Engine.Level.IsUpgrading);
            price *= 2;
        }
        // The loop doubled the price once more after the last purchase, so half of it is the last
        // price paid: 300 * 2^8 = 76800 for ten levels, 300 * 2^7 = 38400 for nine.
        Assert.Equal(highest == 10 ? 76800 : 38400, price / 2);
        Assert.Equal("MAX", f.CostText(line).Text);
        Assert.Equal("", f.LevelText(line).Text);
        Assert.False(f.Badge(line)!.IsEnabled);

        // A press at the top must neither take coins nor raise the busy flag, which no pop would
        // then lower.
        f.ButtonOf(line).Click();
        Assert.Equal(1_000_000 - spent, f.Coins);
        Assert.False(f.Engine.Level.IsUpgrading);
    }

    [Fact]
    public void A_balance_equal_to_the_price_buys_and_one_coin_less_asks_for_a_video()
    {
        var f = new ShopFixture().OpenShop(coins: 300);
        var strength = f.Line(UpgradeLines.Strength);
        Assert.Equal("300", f.CostText(strength).Text);

        f.ButtonOf(strength).Click();

        Assert.Equal(0, f.Coins);
        Assert.Equal(2, f.Engine.ProtectedPrefs.GetInt(SavedKeys.StrengthLevel, 1));
        Assert.True(f.Engine.Level.IsUpgradePurchased);
        f.SettleAnimations();
        // The balance is now 0 and level 3 costs 600, so the line offers the video.
        Assert.Equal("FREE", f.CostText(strength).Text);
        Assert.True(f.Badge(strength)!.IsEnabled);
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_purchase_that_leaves_too_few_coins_for_the_next_level_shows_FREE_with_its_badge_at_once(string name, int highest)
    {
        var f = new ShopFixture().OpenShop(coins: 300);
        var line = LineNamed(f, name);

        f.ButtonOf(line).Click();

        // Level 2 must not be the top, or the line would show MAX instead of FREE.
        Assert.True(highest > 2);
        Assert.True(f.Badge(line)!.IsEnabled);
        Assert.Equal("FREE", f.CostText(line).Text);
        Assert.Equal("Level 2", f.LevelText(line).Text);
    }

    [Fact]
    public void The_offer_turns_FREE_and_back_as_the_balance_changes()
    {
        var f = new ShopFixture();
        f.Coins = 1000;
        f.OpenShop();
        var speed = f.Line(UpgradeLines.Speed);
        Assert.Equal("300", f.CostText(speed).Text);

        // 100 coins are below the price of 300, and 1000 are above it again; the offer follows the
        // balance without any purchase.
        f.Coins = 100;
        f.World.Frames(16);
        Assert.Equal("FREE", f.CostText(speed).Text);
        Assert.True(speed.IsFreeOfferShown);
        Assert.True(f.Badge(speed)!.IsEnabled);

        f.Coins = 1000;
        f.World.Frames(16);
        Assert.Equal("300", f.CostText(speed).Text);
        Assert.False(speed.IsFreeOfferShown);
        Assert.False(f.Badge(speed)!.IsEnabled);
    }

    [Fact]
    public void Buying_one_line_turns_the_others_the_balance_no_longer_pays_to_FREE_in_the_same_frame()
    {
        // Buying speed leaves 450 - 300 = 150 coins, too few for the 300 that strength and
        // rotation still cost.
        var f = new ShopFixture().OpenShop(coins: 450);
        var speed = f.Line(UpgradeLines.Speed);
        var strength = f.Line(UpgradeLines.Strength);
        var rotation = f.Line(UpgradeLines.Rotation);
        Assert.Equal("300", f.CostText(strength).Text);
        var payable = f.CostText(rotation).Color;

        f.ButtonOf(speed).Click();

        Assert.Equal(150, f.Coins);
        Assert.Equal("FREE", f.CostText(strength).Text);
        Assert.True(strength.IsFreeOfferShown);
        Assert.True(f.Badge(strength)!.IsEnabled);
        // Rotation has no video offer, so being out of reach shows in the colour of its price.
        Assert.NotEqual(payable, f.CostText(rotation).Color);

        // No frame runs between this change and the checks, so the labels must react to the
        // balance itself.
        f.Coins = 1000;
        Assert.Equal("300", f.CostText(strength).Text);
        Assert.False(f.Badge(strength)!.IsEnabled);
        Assert.Equal(payable, f.CostText(rotation).Color);
    }

    [Fact]
    public void A_press_while_another_line_animates_is_ignored()
    {
        var f = new ShopFixture().OpenShop(coins: 10_000);
        f.ButtonOf(f.Line(UpgradeLines.Speed)).Click();
        // Speed is still popping, so this press must cost nothing and leave capacity at level 1:
        // 10000 - 300 = 9700.
        f.ButtonOf(f.Line(UpgradeLines.Capacity)).Click();
        Assert.Equal(9_700, f.Coins);
        Assert.Equal(1, f.Engine.ProtectedPrefs.GetInt(SavedKeys.Capacity, 1));
    }

    [Fact]
    public void Buying_capacity_while_the_capacity_power_up_runs_sets_the_level_capacity_at_once()
    {
        var f = new ShopFixture().OpenShop(coins: 300);
        // 1500 is what the capacity power-up sets; the purchase must replace it with the 200 of
        // level 2 without waiting for the power-up to end.
        f.Engine.Level.Capacity = 1500;

        f.ButtonOf(f.Line(UpgradeLines.Capacity)).Click();

        Assert.Equal(200, (int)f.Engine.Level.Capacity);
        Assert.Equal(2, f.Engine.ProtectedPrefs.GetInt(SavedKeys.Capacity, 1));
    }

    [Fact]
    public void A_capacity_level_beyond_the_top_gives_the_top_capacity_at_level_start_and_when_the_power_up_ends()
    {
        // A saved 50 counts as the top level 9, which holds 900.
        var f = new ShopFixture(e => e.ProtectedPrefs.SetInt(SavedKeys.Capacity, 50));
        Assert.Equal(900, (int)f.Engine.Level.Capacity);

        f.Engine.Objects.FindFirst<Harvester.Game.PowerUps.PowerUps>()!.CapacityPowerUp();
        Assert.Equal(1500, (int)f.Engine.Level.Capacity);
        // The value is saved again so that the end of the power-up surely reads a level beyond the
        // top, whatever level start did with the first one.
        f.Engine.ProtectedPrefs.SetInt(SavedKeys.Capacity, 50);
        f.Engine.Objects.FindFirst<Harvester.Game.PowerUps.PowerUps>()!.DeleteCapacity();
        Assert.Equal(900, (int)f.Engine.Level.Capacity);
    }

    [Fact]
    public void A_speed_purchase_is_saved_before_the_vehicle_recomputes_its_speed()
    {
        var f = new ShopFixture().OpenShop(coins: 300);
        var vehicle = f.Engine.Objects.FindFirst<Harvester.Game.Vehicle.VehicleController>()!;
        // Gives a coefficient computed from the saved level 1 to compare with.
        vehicle.UpdateSpeed();
        var before = vehicle.IncreaseSpeedCoef;

        f.ButtonOf(f.Line(UpgradeLines.Speed)).Click();

        // Had the vehicle recomputed before the save, it would have read level 1 again and the
        // coefficient would not have grown.
        Assert.True(vehicle.IncreaseSpeedCoef > before);
    }
}
