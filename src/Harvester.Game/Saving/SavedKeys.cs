namespace Harvester.Game.Saving;

/// <summary>Names of the saved entries. Plain-store keys and protected-store keys are separate namespaces.</summary>
public static class SavedKeys
{
    // Plain store.
    public const string TimesStarted = "TimesStarted";
    public const string StartDate = "StartDate";
    public const string Return2Day = "return2Day";
    public const string FirstFreeLocalMarket = "FirstFreeLocalMarket";
    public const string FirstPowerUp = "FirstPowerUp";

    /// <summary>Plain flag: 1 once the player has cut a crop; from the next session on the cut hint stays away.</summary>
    public const string CutLearned = "CutLearned";
    public const string MarketLevel = "MarketLevel";

    /// <summary>Plain: the stars each level has reached at best, one digit 0 to 3 per level from level 1 on ("330100...").</summary>
    public const string LevelStars = "LevelStars";
    public const string RotateSpeed = "RotateSpeed";
    public const string Sound = "Sound";
    public const string Vibration = "Vibration";

    /// <summary>Plain setting: the master volume in percent, 0 to 100 in steps of 10 (default 100).</summary>
    public const string MasterVolume = "MasterVolume";
    /// <summary>Plain setting: 1 (default) lets the cheat check ask the internet clock now and then, 0 never.</summary>
    public const string InternetTimeCheck = "InternetTimeCheck";
    public const string CumulativePlaytime = "CumulativePlaytime";
    public const string LtvRichEvent = "LTV_richevent";
    public const string InterstitialRichEvent = "interstitial_video_richevent";
    public const string RewardedRichEvent = "rewarded_video_richevent";
    public const string MafUserType = "MAF_userType";
    public const string MafRequirement = "MAF_requirement";
    public const string UaDebug = "UADebug";

    // Protected store.
    public const string Coin = "Coin";
    public const string Capacity = "Capacity";
    public const string SpeedLevel = "SpeedLevel";
    public const string StrengthLevel = "StrengthLevel";
    public const string WidthLevel = "WidthLevel";
    public const string FinishedLevel = "FinishedLevel";
    public const string CurrentScene = "CurrentScene";
    public const string CumulativeLevel = "CumulativeLevel";
    public const string MafLevelCompletePrefix = "MAF_level_complete";
    public const string FraudFlag = "FraudFlag";
}
