/*
 * Converts the date to and from text independently of culture, reporting unreadable text as false
 * instead of throwing.
 */
using System.Globalization;

namespace Harvester.Game.Flow;

/// <summary>The saved first-launch date: a 64-bit binary date-time written as signed decimal text.</summary>
public static class StartDateText
{
    /// <summary>
    /// Marked local, the value is stored relative to UTC, so decoding in another time zone yields
    /// that zone's clock time.
    /// </summary>
    public static string Encode(DateTime localNow) =>
        DateTime.SpecifyKind(localNow, DateTimeKind.Local).ToBinary().ToString(CultureInfo.InvariantCulture);

    public static bool TryDecode(string? text, out DateTime local)
    {
        local = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary)) return false;
        try
        {
            var value = DateTime.FromBinary(binary);
            local = value.Kind == DateTimeKind.Utc ? value.ToLocalTime() : DateTime.SpecifyKind(value, DateTimeKind.Local);
            return true;
        }
        catch (ArgumentException)
        {
            // FromBinary throws this for a number outside the date range.
            return false;
        }
    }
}
