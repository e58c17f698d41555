using System.Globalization;
using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Platform;
using Harvester.Platform.Services;

namespace Harvester.Game.Analytics;

/// <summary>
/// The end-of-level reports. The first time a level reaches its check, its milestone goes out (to analytics
/// always, to both attribution services at level 1 and every tenth level) and is marked done in the
/// protected store for good; its design event says whether the player is flagged as a cheat. Unless the
/// caller passes the -5 marker, a progression event follows. Sent through <see cref="GameReports"/>.
/// </summary>
internal static class LevelMilestoneReports
{
    /// <summary>The level number that asks for the milestone block only (the 90 percent moment).</summary>
    public const int MilestoneOnlyMarker = -5;

    public const string AchievedEvent = "sng_level_achieved";
    public const string LevelCompleteEvent = "level_complete";
    public const string DesignPrefix = "MAF_level_complete_";
    public const string DesignFraudSuffix = "_isFraud:";
    public const string RichMoneyPrefix = "Rich_Money_Event:level_complete_";

    /// <summary>Level 1 and every tenth level are reported to the attribution services.</summary>
    public static bool IsMilestone(int level) => level == 1 || (level > 0 && level % 10 == 0);

    public static void Send(Engine engine, int level, bool flaggedAsCheat, bool successState, int levelNo, int score)
    {
        string levelText = level.ToString(CultureInfo.InvariantCulture);
        var analytics = engine.Services.Analytics;
        var prefs = engine.Prefs;
        var protectedPrefs = engine.ProtectedPrefs;

        string doneKey = SavedKeys.MafLevelCompletePrefix + levelText;
        if (!protectedPrefs.HasKey(doneKey))
        {
            if (IsMilestone(level))
            {
                engine.Services.SecondAttribution.TrackEvent(AchievedEvent, AchievementArguments(engine, levelText));
                engine.Services.FirstAttribution.SendEvent(LevelCompleteEvent, new Dictionary<string, string> { ["value"] = levelText });
            }
            analytics.DesignEvent(DesignPrefix + levelText + DesignFraudSuffix + (flaggedAsCheat ? "True" : "False"));
            protectedPrefs.SetInt(doneKey, 1);

            analytics.DesignEvent(RichMoneyPrefix + levelText + ":insterstitial_viewed", prefs.GetInt(SavedKeys.InterstitialRichEvent, 0));
            analytics.DesignEvent(RichMoneyPrefix + levelText + ":rewarded_viewed", prefs.GetInt(SavedKeys.RewardedRichEvent, 0));
            analytics.DesignEvent(RichMoneyPrefix + levelText + ":LTV", prefs.GetFloat(SavedKeys.LtvRichEvent, 0f));
        }

        if (levelNo == MilestoneOnlyMarker) return;
        int cumulative = protectedPrefs.GetInt(SavedKeys.CumulativeLevel, 1);
        analytics.ProgressionEvent(successState ? ProgressionStatus.Complete : ProgressionStatus.Fail,
            cumulative.ToString(CultureInfo.InvariantCulture), score);
    }

    private static Dictionary<string, object> AchievementArguments(Engine engine, string levelText)
    {
        var prefs = engine.Prefs;
        var inv = CultureInfo.InvariantCulture;
        return new Dictionary<string, object>
        {
            ["sng_attr_level"] = levelText,
            ["interstitial_views"] = prefs.GetInt(SavedKeys.InterstitialRichEvent, 0).ToString(inv),
            ["rewarded_views"] = prefs.GetInt(SavedKeys.RewardedRichEvent, 0).ToString(inv),
            ["ltv"] = prefs.GetFloat(SavedKeys.LtvRichEvent, 0f).ToString(inv),
            ["time"] = TotalPlaySeconds(engine).ToString(inv),
        };
    }

    /// <summary>Whole seconds played over all runs: the stored total plus this run's unsaved part, truncated.</summary>
    public static long TotalPlaySeconds(Engine engine)
    {
        double total = (double)engine.Prefs.GetFloat(SavedKeys.CumulativePlaytime, 0f) + engine.Session.Playtime;
        return (long)Math.Truncate(total);
    }
}
