using System.Globalization;
using System.Numerics;

namespace Harvester.Game.Upgrades;

/// <summary>Prices of the upgrade lines: base cost doubled per level bought.</summary>
public static class UpgradePrice
{
    public const string Max = "MAX";
    public const string Free = "FREE";
    public const string LevelPrefix = "Level ";

    /// <summary>
    /// A capped line's price, cost × 2^(level − 1) with the power taken in single precision; the caps keep
    /// it far inside 32 bits. A base below 1 counts as 1, so no level is ever given away by a bad scene value.
    /// </summary>
    public static int Capped(int cost, int level) => Math.Max(1, cost) * (int)MathF.Pow(2f, level - 1);

    /// <summary>The capped price as shown: the floating-point product as a whole number, no grouping.</summary>
    public static string CappedText(int cost, int level) =>
        ((double)(MathF.Pow(2f, level - 1) * Math.Max(1, cost))).ToString("F0", CultureInfo.InvariantCulture);

    /// <summary>
    /// An uncapped line's price, computed without a width limit so it never wraps; a base below 1 counts
    /// as 1, so no level is ever free or paid for with a negative price.
    /// </summary>
    public static BigInteger Uncapped(int cost, int level) => new BigInteger(Math.Max(1, cost)) << (Math.Max(1, level) - 1);

    /// <summary>Every digit of an uncapped price, however long.</summary>
    public static string UncappedText(int cost, int level) => Uncapped(cost, level).ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether a balance pays an uncapped price; a price beyond 32 bits is beyond any balance.</summary>
    public static bool Affords(int balance, BigInteger price) => price <= balance;

    /// <summary>
    /// A price as the line under "FREE" shows it: whole up to seven digits ("76800"), then in thousands, millions,
    /// billions or trillions with one decimal ("1.2M"), and beyond that as a power of ten ("1.6e305"), so a line
    /// with no top never runs out of its card.
    /// </summary>
    public static string ShortText(BigInteger price)
    {
        if (price < 10_000_000) return price.ToString(CultureInfo.InvariantCulture);
        string digits = price.ToString(CultureInfo.InvariantCulture);
        int exponent = digits.Length - 1;
        string[] suffixes = ["K", "M", "B", "T"];
        int group = exponent / 3;
        if (group <= suffixes.Length)
        {
            int whole = exponent % 3 + 1;
            return digits[..whole] + "." + digits[whole] + suffixes[group - 1];
        }
        return digits[0] + "." + digits[1] + "e" + exponent.ToString(CultureInfo.InvariantCulture);
    }

    public static string LevelText(int level) => LevelPrefix + level.ToString(CultureInfo.InvariantCulture);
}
