using System.Globalization;

namespace Harvester.Game.Economy;

/// <summary>Countdown labels: whole minutes and seconds, each at least two digits, joined by ":".</summary>
public static class Countdown
{
    public static string MinutesSeconds(float seconds)
    {
        int m = (int)MathF.Floor(seconds / 60f);
        int s = (int)MathF.Floor(seconds % 60f);
        return string.Concat(m.ToString("00", CultureInfo.InvariantCulture), ":", s.ToString("00", CultureInfo.InvariantCulture));
    }
}
