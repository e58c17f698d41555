using System.Globalization;
using Harvester.Game.Saving;
using Harvester.Platform.Services;

namespace Harvester.Game.Flow;

// The level start and end reports.
public sealed partial class GameManager
{
    /// <summary>Reports the level start of the active scene.</summary>
    public void SendLevelStartInfo() => SendProgressionEventGA(BuildIndex.LevelOf(Engine.ActiveSceneIndex));

    /// <summary>A progression start at the player's number of level advances; the level number itself is not sent.</summary>
    public void SendProgressionEventGA(int levelNo)
    {
        _ = levelNo;
        int cumulative = Engine.ProtectedPrefs.GetInt(SavedKeys.CumulativeLevel, 0);
        Engine.Services.Analytics.ProgressionEvent(ProgressionStatus.Start, cumulative.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A warning for the remote error log.</summary>
    private void SendAnalyticsErrorEvent(string message) => Analytics.GameReports.SendAnalyticsErrorEvent(Engine, message);

    /// <summary>A level advance: one more in "CumulativeLevel", then the level end with the whole seconds spent.</summary>
    public void SendLevelEndInfo()
    {
        int level = BuildIndex.LevelOf(Engine.ActiveSceneIndex);
        int cumulative = Engine.ProtectedPrefs.GetInt(SavedKeys.CumulativeLevel, 0);
        Engine.ProtectedPrefs.SetInt(SavedKeys.CumulativeLevel, SavedRanges.SaturatingAdd(cumulative, 1));
        SendProgressionEventEndGameGA(true, level, (int)Timer);
    }

    public void SendProgressionEventEndGameGA(bool successState, int levelNo, int score) =>
        Analytics.GameReports.GameEndCheckForMAF(Engine, successState, levelNo, score);

    /// <summary>Called by every paid upgrade; it sends no event.</summary>
    public void SendUpgradeEvent(string itemType, int levelNo, int cost)
    {
        _ = itemType;
        _ = levelNo;
        _ = cost;
    }
}
