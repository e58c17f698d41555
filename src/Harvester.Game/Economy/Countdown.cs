using System.Globalization;

namespace Harvester.Game.Economy;

/// <summary>Countdown labels: whole minutes and seconds, each at least two digits, joined by ":".</summary>
public static class Countdown
{
    /// <summary>
    /// The label for <paramref name="seconds"/> left. A countdown's last frame takes its timer a little below
    /// zero; the label stops at 00:00 rather than showing that as "-01:-01".
    /// </summary>
    public static string MinutesSeconds(float seconds) => new(MinutesSeconds(stackalloc char[MaxLength], seconds));

    /// <summary>The same text written into <paramref name="buffer"/> (at least <see cref="MaxLength"/> long), for a label's own buffer.</summary>
    public static ReadOnlySpan<char> MinutesSeconds(Span<char> buffer, float seconds)
    {
        if (!(seconds > 0f)) seconds = 0f;
        int m = (int)MathF.Floor(seconds / 60f);
        int s = (int)MathF.Floor(seconds % 60f);
        m.TryFormat(buffer, out int n, "00", CultureInfo.InvariantCulture);
        buffer[n++] = ':';
        s.TryFormat(buffer[n..], out int k, "00", CultureInfo.InvariantCulture);
        return buffer[..(n + k)];
    }

    public const int MaxLength = 24;
}
