/*
 * Pins the arithmetic and the wording of upgrade prices: capped, uncapped and shortened. Each
 * price text is checked twice, once as the returned string and once through the span writer that
 * should produce the same characters. The writer side goes through Written, which also tries a
 * buffer that is too small, so a change to one form without the other shows up here.
 */
using Harvester.Game.Upgrades;

namespace Harvester.Game.Tests.Upgrades;

public class UpgradePriceTests
{
    /// <summary>
    /// The price is the base times 2 to the power (level - 1): 300 at level 4 is 300 x 8 = 2400. A
    /// base of zero or less counts as 1, so -40 at level 2 costs 1 x 2 = 2.
    /// </summary>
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
        Assert.Equal(text, Written((Span<char> d, out int n) => UpgradePrice.TryWriteCapped(d, cost, level, out n)));
    }

    /// <summary>
    /// A delegate type of its own, because the Func types have no out parameter.
    /// </summary>
    private delegate bool Writer(Span<char> destination, out int written);

    /// <summary>What a writer puts in a roomy buffer; and that it says so when the buffer is one character short.</summary>
    private static string Written(Writer write)
    {
        Span<char> room = stackalloc char[400];
        Assert.True(write(room, out int n));
        // One character less than the text needs must make the writer return false rather than cut
        // the text. A one-character text skips this try.
        if (n > 1) Assert.False(write(room[..(n - 1)], out _));
        return new string(room[..n]);
    }

    /// <summary>
    /// Level 24 costs 300 x 2^23 = 2516582400, above int.MaxValue (2147483647), so even the fullest
    /// balance can't pay; level 23 costs half of that and can be paid. A level below 1 doubles
    /// nothing: -9 at level -9 costs 1.
    /// </summary>
    [Theory]
    [InlineData(300, 24, "2516582400", false)]
    [InlineData(300, 23, "1258291200", true)]
    [InlineData(0, 3, "4", true)]
    [InlineData(-9, -9, "1", true)]
    public void Uncapped_prices_are_whole_positive_numbers_and_beyond_32_bits_are_beyond_any_balance(int cost, int level, string text, bool affordable)
    {
        Assert.Equal(text, UpgradePrice.UncappedText(cost, level));
        Assert.Equal(text, Written((Span<char> d, out int n) => UpgradePrice.TryWriteUncapped(d, cost, level, out n)));
        Assert.Equal(UpgradePrice.LevelText(level), Written((Span<char> d, out int n) => UpgradePrice.TryWriteLevel(d, level, out n)));
        Assert.Equal(affordable, UpgradePrice.Affords(int.MaxValue, UpgradePrice.Uncapped(cost, level)));
    }

    /// <summary>
    /// Seven digits are still written out; from 10000000 on a suffix takes over, and from 10^15 on
    /// an exponent. The decimal is cut, not rounded: 999999999999999 shows 999.9T, where rounding
    /// would give 1000.0T.
    /// </summary>
    [Theory]
    [InlineData("76800", "76800")]
    [InlineData("9999999", "9999999")]
    [InlineData("10000000", "10.0M")]
    [InlineData("2516582400", "2.5B")]
    [InlineData("999999999999999", "999.9T")]
    [InlineData("1000000000000000", "1.0e15")]
    [InlineData("16000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000000", "1.6e109")]
    public void A_price_under_free_stays_short_however_large(string price, string shown)
    {
        var value = System.Numerics.BigInteger.Parse(price, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(shown, UpgradePrice.ShortText(value));
        Assert.Equal(shown, Written((Span<char> d, out int n) => UpgradePrice.TryWriteShort(d, value, out n)));
        Assert.Equal("Price " + shown, Written((Span<char> d, out int n) => UpgradePrice.TryWritePriceNote(d, value, out n)));
    }
}
