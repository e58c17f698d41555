using Harvester.Game.Upgrades;

namespace Harvester.Game.Tests.Upgrades;

public class UpgradePriceTests
{
    [Theory]
    [InlineData(300, 1, 300, "300")]
    [InlineData(300, 4, 2400, "2400")]
    [InlineData(300, 9, 76800, "76800")]
    [InlineData(250, 3, 1000, "1000")]
    [InlineData(0, 1, 1, "1")]
    [InlineData(-40, 2, 2, "2")]
    public void Capped_prices_double_per_level_and_a_bad_base_never_gives_a_level_away(int cost, int level, int price, string text)
    {
        Assert.Equal(price, UpgradePrice.Capped(cost, level));
        Assert.Equal(text, UpgradePrice.CappedText(cost, level));
    }

    [Theory]
    [InlineData(300, 24, "2516582400", false)]
    [InlineData(300, 23, "1258291200", true)]
    [InlineData(0, 3, "4", true)]
    [InlineData(-9, -9, "1", true)]
    public void Uncapped_prices_are_whole_positive_numbers_and_beyond_32_bits_are_beyond_any_balance(int cost, int level, string text, bool affordable)
    {
        Assert.Equal(text, UpgradePrice.UncappedText(cost, level));
        Assert.Equal(affordable, UpgradePrice.Affords(int.MaxValue, UpgradePrice.Uncapped(cost, level)));
    }

    [Theory]
    [InlineData("76800", "76800")]
    [InlineData("9999999", "9999999")]
    [InlineData("10000000", "10.0M")]
    [InlineData("2516582400", "2.5B")]
    [InlineData("999999999999999", "999.9T")]
    [InlineData("1000000000000000", "1.0e15")]
    public void A_price_under_free_stays_short_however_large(string price, string shown) =>
        Assert.Equal(shown, UpgradePrice.ShortText(System.Numerics.BigInteger.Parse(price, System.Globalization.CultureInfo.InvariantCulture)));
}
