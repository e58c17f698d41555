/*
 * Covers the two shop lines without a top level, blade rotation and the local farm, whose prices
 * keep doubling from 300. Both keep their level in Prefs, unlike the capped lines, which use
 * ProtectedPrefs. They differ when the balance is too low: rotation keeps its price, muted, and
 * answers a press with a short note, while the farm turns to FREE. The farm also stands outside
 * the busy flag that blocks other purchases during a pop. Prices can outgrow the coin type, so
 * some cases start from very high saved levels.
 */
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.Saving;
using Harvester.Game.Upgrades;
using Harvester.Game.Vehicle;

namespace Harvester.Game.Tests.Upgrades;

public class UncappedLinesTests
{
    [Fact]
    public void Rotation_costs_300_then_600_and_spins_the_blades_1_5_then_2_25_times_faster()
    {
        var f = new ShopFixture().OpenShop(coins: 900);
        var rotate = f.Line(UpgradeLines.Rotation);
        var blades = f.Engine.Objects.FindFirst<BladeSpinner>()!;
        Assert.Equal("300", f.CostText(rotate).Text);

        f.ButtonOf(rotate).Click();
        f.SettleAnimations();
        Assert.Equal(600, f.Coins);
        // The factor is 1.5 to the power of level - 1: 1.5 at level 2 and 2.25 at level 3.
        Assert.Equal(1.5f, blades.IncreaseSpeedCoef, 5);
        Assert.Equal("600", f.CostText(rotate).Text);
        Assert.Equal("Level 2", f.LevelText(rotate).Text);

        f.ButtonOf(rotate).Click();
        f.SettleAnimations();
        Assert.Equal(0, f.Coins);
        Assert.Equal(2.25f, blades.IncreaseSpeedCoef, 5);
        Assert.Equal(3, f.Engine.Prefs.GetInt(SavedKeys.RotateSpeed, 1));

        // Never "FREE": a player who cannot pay simply cannot buy.
        f.World.Frames(20);
        Assert.Equal("1200", f.CostText(rotate).Text);
        // With 0 coins against a price of 1200, the press must leave the saved level at 3.
        f.ButtonOf(rotate).Click();
        Assert.Equal(3, f.Engine.Prefs.GetInt(SavedKeys.RotateSpeed, 1));
    }

    [Fact]
    public void The_shop_shows_the_balance_and_a_rotation_it_cannot_pay_is_muted_and_answered_with_a_short_note()
    {
        var f = new ShopFixture().OpenShop(coins: 120);
        var rotate = f.Line(UpgradeLines.Rotation);
        var shop = f.Menus.Menus[MenuScreen.Shop]!;
        var balance = shop.Transform.FindDescendant("Shop Coins")!.SceneObject.GetComponentInChildren<Harvester.Platform.UI.TextLabel>()!;
        var note = shop.Transform.FindDescendant("Shop Note")!.SceneObject.GetComponent<ScreenNote>()!;
        f.World.Frames(1);
        Assert.Equal("120", balance.Text);
        Assert.Equal(UiPalette.MutedInk, f.CostText(rotate).Color);
        Assert.Equal("", note.Text!.Text);

        f.ButtonOf(rotate).Click();
        Assert.Equal(ScreenNote.NotEnoughCoins, note.Text.Text);
        Assert.Equal(120, f.Coins);
        Assert.Equal("300", f.CostText(rotate).Text); // the price the line gives stays
        // Turns the note's time into frames of 0.02 s, with two more so that rounding cannot end
        // the wait early.
        f.World.Frames((int)(note.VisibleSeconds / 0.02f) + 2);
        Assert.Equal("", note.Text.Text);

        // Coins come in while shopping: the balance follows, the price is no longer muted, and the press buys.
        f.Engine.Wallet.Add(300);
        f.World.Frames(1);
        Assert.Equal("420", balance.Text);
        Assert.Equal(UiPalette.DarkInk, f.CostText(rotate).Color);
        f.ButtonOf(rotate).Click();
        f.World.Frames(1);
        Assert.Equal("", note.Text.Text);
        Assert.Equal(120, f.Coins);
        Assert.Equal("120", balance.Text);
    }

    [Theory]
    [InlineData(19, "78643200")]
    [InlineData(24, "2516582400")]
    [InlineData(30, "161061273600")]
    [InlineData(80, "181338872942194376205926400")]
    [InlineData(0, "300")]
    [InlineData(-7, "300")]
    public void Rotation_prices_of_any_length_are_written_in_full_and_never_wrap(int saved, string shown)
    {
        // The price is 300 * 2^(level - 1), with levels below 1 taken as 1. Level 19 gives
        // 78643200, level 24 already exceeds int.MaxValue, and level 80 exceeds a long as well, so
        // the text must not come from a number that wraps.
        var f = new ShopFixture(e => e.Prefs.SetInt(SavedKeys.RotateSpeed, saved)).OpenShop(coins: int.MaxValue);
        var rotate = f.Line(UpgradeLines.Rotation);
        Assert.Equal(shown, f.CostText(rotate).Text);

        f.ButtonOf(rotate).Click();

        // int.MaxValue has ten digits, so a shorter price can be paid; the longer ones listed here
        // are above it.
        bool affordable = shown.Length < 10;
        // The price is parsed only when affordable, because the 27-digit one would overflow
        // long.Parse.
        Assert.Equal(affordable ? int.MaxValue - long.Parse(shown) : int.MaxValue, (long)f.Coins);
    }

    [Theory]
    [InlineData(3, 5000, "1200")]
    [InlineData(3, 1000, "FREE")]
    [InlineData(0, 5000, "300")]
    [InlineData(32, int.MaxValue, "FREE")]
    public void The_local_farm_shows_its_price_or_FREE(int saved, int coins, string shown)
    {
        // Level 3 costs 300 * 2^2 = 1200, which 5000 coins pay and 1000 do not. Level 32 costs 300
        // * 2^31, more than the largest balance, so it must show FREE and not a wrapped price.
        var f = new ShopFixture(e => e.Prefs.SetInt(SavedKeys.MarketLevel, saved)).OpenShop(coins: coins);
        var farm = f.Line(UpgradeLines.LocalMarket);
        Assert.Equal(shown, f.CostText(farm).Text);
        Assert.Equal(shown == "FREE", f.Badge(farm)!.IsEnabled);
    }

    [Fact]
    public void A_paid_local_farm_level_sells_more_at_once_and_can_be_bought_while_another_line_pops()
    {
        var f = new ShopFixture().OpenShop(coins: 600);
        var market = f.Engine.Objects.FindFirst<LocalMarket>();
        f.ButtonOf(f.Line(UpgradeLines.Speed)).Click();
        Assert.True(f.Engine.Level.IsUpgrading);

        // Speed is still popping, which would block a capped line, yet this press must buy.
        f.ButtonOf(f.Line(UpgradeLines.LocalMarket)).Click();

        Assert.Equal(0, f.Coins);
        Assert.Equal(2, f.Engine.Prefs.GetInt(SavedKeys.MarketLevel, 1));
        Assert.Equal("Level 2", f.LevelText(f.Line(UpgradeLines.LocalMarket)).Text);
        // A level may have no local market, and then the amount is not checked.
        if (market is not null) Assert.Equal(2 * market.DefaultAmount, market.Amount);
    }

    [Fact]
    public void A_free_local_farm_level_is_saved_and_clears_the_busy_flag()
    {
        var f = new ShopFixture().OpenShop(coins: 0);
        // Raised by hand, so that finding it down shows the free upgrade lowered it.
        f.Engine.Level.IsUpgrading = true;

        f.Line(UpgradeLines.LocalMarket).AdWatched(true);

        Assert.Equal(2, f.Engine.Prefs.GetInt(SavedKeys.MarketLevel, 1));
        Assert.False(f.Engine.Level.IsUpgrading);
        // The balance is still 0 and level 3 costs 600, so the next level is offered by video
        // again.
        Assert.Equal("FREE", f.CostText(f.Line(UpgradeLines.LocalMarket)).Text);
    }
}
