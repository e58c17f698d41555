using System.Globalization;

namespace Harvester.Platform.UI;

/// <summary>Counts written into a caller's buffer (for <see cref="TextLabel.SetText"/>), so a changing count makes no string.</summary>
public static class CountText
{
    /// <summary>Room for two ints and the slash.</summary>
    public const int MaxLength = 23;

    /// <summary>"count/total", invariant digits, in <paramref name="buffer"/>; returns the part written.</summary>
    public static ReadOnlySpan<char> OfTotal(Span<char> buffer, int count, int total)
    {
        count.TryFormat(buffer, out int n, provider: CultureInfo.InvariantCulture);
        buffer[n++] = '/';
        total.TryFormat(buffer[n..], out int m, provider: CultureInfo.InvariantCulture);
        return buffer[..(n + m)];
    }
}
