using Harvester.Platform.Storage;

namespace Harvester.Game.Saving;

/// <summary>
/// The best stars of every level, kept in the plain store as one digit per level. The entry may have been
/// edited: any character that is not 0 to 3 reads as no stars, and a text longer than the levels is cut.
/// </summary>
public static class LevelStars
{
    public const int Max = 3;

    /// <summary>Share of the field, in percent, at which each star is reached.</summary>
    public static readonly float[] Marks = [60f, 75f, 90f];

    /// <summary>Stars earned by a harvested share (percent).</summary>
    public static int ForShare(float percent)
    {
        int n = 0;
        foreach (float mark in Marks) if (percent >= mark) n++;
        return n;
    }

    public static int Read(PrefStore prefs, int level)
    {
        string text = prefs.GetString(SavedKeys.LevelStars, null) ?? "";
        int i = level - 1;
        if (i < 0 || i >= text.Length) return 0;
        char c = text[i];
        return c is >= '0' and <= '3' ? c - '0' : 0;
    }

    /// <summary>Keeps the better of the saved stars and <paramref name="stars"/>; writes only a rise.</summary>
    public static void Record(PrefStore prefs, int level, int stars, int levelCount)
    {
        if (level < 1 || level > levelCount) return;
        stars = Math.Clamp(stars, 0, Max);
        if (stars <= Read(prefs, level)) return;
        string text = prefs.GetString(SavedKeys.LevelStars, null) ?? "";
        var digits = new char[Math.Max(level, Math.Min(text.Length, levelCount))];
        for (int i = 0; i < digits.Length; i++)
        {
            char c = i < text.Length ? text[i] : '0';
            digits[i] = c is >= '0' and <= '3' ? c : '0';
        }
        digits[level - 1] = (char)('0' + stars);
        prefs.SetString(SavedKeys.LevelStars, new string(digits));
    }
}
