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

    // The same texts written into a caller's characters (a label's text set in place); false when they do not fit.

    public static bool TryWriteCapped(Span<char> destination, int cost, int level, out int written) =>
        ((double)(MathF.Pow(2f, level - 1) * Math.Max(1, cost))).TryFormat(destination, out written, "F0", CultureInfo.InvariantCulture);

    public static bool TryWriteUncapped(Span<char> destination, int cost, int level, out int written) =>
        Uncapped(cost, level).TryFormat(destination, out written, default, CultureInfo.InvariantCulture);

    public static bool TryWriteLevel(Span<char> destination, int level, out int written)
    {
        written = 0;
        if (!LevelPrefix.AsSpan().TryCopyTo(destination) || !level.TryFormat(destination[LevelPrefix.Length..], out int digits, default, CultureInfo.InvariantCulture)) return false;
        written = LevelPrefix.Length + digits;
        return true;
    }

    /// <summary>"Price " and <see cref="ShortText"/>.</summary>
    public static bool TryWritePriceNote(Span<char> destination, BigInteger price, out int written)
    {
        const string prefix = "Price ";
        written = 0;
        if (!prefix.AsSpan().TryCopyTo(destination) || !TryWriteShort(destination[prefix.Length..], price, out int shortLength)) return false;
        written = prefix.Length + shortLength;
        return true;
    }

    /// <summary><see cref="ShortText"/>: the digits are written first and then shortened in place.</summary>
    public static bool TryWriteShort(Span<char> destination, BigInteger price, out int written)
    {
        if (!price.TryFormat(destination, out written, default, CultureInfo.InvariantCulture)) return false;
        if (price < 10_000_000) return true;
        int exponent = written - 1;
        int group = exponent / 3;
        if (group <= ShortSuffixes.Length)
        {
            int whole = exponent % 3 + 1;
            destination[whole + 1] = destination[whole];
            destination[whole] = '.';
            destination[whole + 2] = ShortSuffixes[group - 1];
            written = whole + 3;
            return true;
        }
        destination[2] = destination[1];
        destination[1] = '.';
        destination[3] = 'e';
        if (!exponent.TryFormat(destination[4..], out int exponentLength, default, CultureInfo.InvariantCulture)) return false;
        written = 4 + exponentLength;
        return true;
    }

    private static readonly char[] ShortSuffixes = ['K', 'M', 'B', 'T'];
}
