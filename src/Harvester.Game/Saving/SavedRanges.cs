using System.Globalization;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Storage;

namespace Harvester.Game.Saving;

/// <summary>
/// The range of every saved number, checked once when the game is put into an engine: a value out of its range
/// (a hand-edited file, a counter wrapped by an older build) is clamped, with one log line, before any scene reads
/// it. The sums kept in the stores saturate at the top of their range instead of wrapping. The tables of the
/// features above (the upgrade lines) hand in the ranges of the entries they keep.
/// </summary>
public static class SavedRanges
{
    /// <summary>The master volume is saved in per cent: this is the full volume.</summary>
    public const int HighestMasterVolume = 100;

    /// <summary>About a century of play, in seconds; the sum stops there.</summary>
    public const float MaxPlaytimeSeconds = 3.2e9f;

    /// <summary>Lifetime ad revenue above this is not a number the game can have earned.</summary>
    public const float MaxLifetimeRevenue = 1e9f;

    public readonly record struct IntRange(string Key, bool Protected, int Min, int Max);

    public readonly record struct FloatRange(string Key, float Min, float Max);

    /// <summary>The saved ints kept outside the features' tables, with their ranges; <paramref name="levelCount"/> bounds the level numbers.</summary>
    public static IReadOnlyList<IntRange> Ints(int levelCount) =>
    [
        new(SavedKeys.TimesStarted, false, 0, int.MaxValue),
        new(SavedKeys.Return2Day, false, 0, 1),
        new(SavedKeys.FirstFreeLocalMarket, false, 0, 1),
        new(SavedKeys.FirstPowerUp, false, 0, 1),
        new(SavedKeys.Sound, false, 0, 1),
        new(SavedKeys.Vibration, false, 0, 1),
        new(SavedKeys.InternetTimeCheck, false, 0, 1),
        new(SavedKeys.MasterVolume, false, 0, HighestMasterVolume),
        new(SavedKeys.InterstitialRichEvent, false, 0, int.MaxValue),
        new(SavedKeys.RewardedRichEvent, false, 0, int.MaxValue),
        new(SavedKeys.Coin, true, 0, int.MaxValue),
        new(SavedKeys.FinishedLevel, true, 0, levelCount),
        new(SavedKeys.CurrentScene, true, 1, levelCount),
        new(SavedKeys.CumulativeLevel, true, 0, int.MaxValue),
    ];

    public static readonly IReadOnlyList<FloatRange> Floats =
    [
        new(SavedKeys.CumulativePlaytime, 0f, MaxPlaytimeSeconds),
        new(SavedKeys.LtvRichEvent, 0f, MaxLifetimeRevenue),
    ];

    /// <summary>
    /// Clamps every stored value that is out of its range (<see cref="Ints"/>, <see cref="Floats"/> and the
    /// <paramref name="tableRanges"/> the features' tables keep), one log line each. Missing keys stay missing.
    /// </summary>
    public static void Check(Engine engine, int levelCount, IEnumerable<IntRange> tableRanges)
    {
        if (engine.Prefs.IsReadOnly) return;
        foreach (var range in Ints(levelCount).Concat(tableRanges))
        {
            if (range.Protected) CheckInt(engine.Log, range, engine.ProtectedPrefs.HasKey, engine.ProtectedPrefs.GetInt, engine.ProtectedPrefs.SetInt, ProtectedPrefStore.FileName);
            else CheckInt(engine.Log, range, engine.Prefs.HasKey, engine.Prefs.GetInt, engine.Prefs.SetInt, PrefStore.FileName);
        }
        var prefs = engine.Prefs;
        foreach (var range in Floats)
        {
            // An entry of another type reads as missing and is left alone.
            if (!prefs.Snapshot().Any(e => e.Key == range.Key && e.Kind == PrefKind.Float)) continue;
            float stored = prefs.GetFloat(range.Key, range.Min);
            float clamped = ClampFloat(stored, range.Min, range.Max);
            if (BitConverter.SingleToInt32Bits(clamped) == BitConverter.SingleToInt32Bits(stored)) continue;
            prefs.SetFloat(range.Key, clamped);
            engine.Log.Warning($"Saved \"{range.Key}\" in {PrefStore.FileName} is {Text(stored)}, outside {Text(range.Min)} to {Text(range.Max)}; using {Text(clamped)}.");
        }
    }

    private static void CheckInt(ILog log, IntRange range, Func<string, bool> has, Func<string, int, int> get, Action<string, int> set, string file)
    {
        if (!has(range.Key)) return;
        int stored = get(range.Key, range.Min);
        int clamped = Math.Clamp(stored, range.Min, range.Max);
        if (clamped == stored) return;
        set(range.Key, clamped);
        log.Warning($"Saved \"{range.Key}\" in {file} is {stored.ToString(CultureInfo.InvariantCulture)}, outside " +
            $"{range.Min.ToString(CultureInfo.InvariantCulture)} to {range.Max.ToString(CultureInfo.InvariantCulture)}; using {clamped.ToString(CultureInfo.InvariantCulture)}.");
    }

    /// <summary>Not a number counts as the bottom of the range; infinities go to the nearest end.</summary>
    public static float ClampFloat(float value, float min, float max) => float.IsNaN(value) ? min : Math.Clamp(value, min, max);

    /// <summary>a + b, stopping at the ends of the int range instead of wrapping.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>The stored play time plus a session's, kept within its range.</summary>
    public static float AddPlaytime(float stored, float session) =>
        ClampFloat((float)((double)ClampFloat(stored, 0f, MaxPlaytimeSeconds) + ClampFloat(session, 0f, MaxPlaytimeSeconds)), 0f, MaxPlaytimeSeconds);

    private static string Text(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
