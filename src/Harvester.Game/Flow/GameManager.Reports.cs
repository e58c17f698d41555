using Harvester.Game.AntiCheat;
using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Platform;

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
        Engine.Game.Reports.SendLevelStart(Engine.ProtectedPrefs.GetInt(SavedKeys.CumulativeLevel, 0));
    }

    /// <summary>A warning for the remote error log.</summary>
    private void SendAnalyticsErrorEvent(string message) => Engine.Game.Reports.SendAnalyticsErrorEvent(message);

    /// <summary>A level advance: one more in "CumulativeLevel", then the level end with the whole seconds spent.</summary>
    public void SendLevelEndInfo()
    {
        int level = BuildIndex.LevelOf(Engine.ActiveSceneIndex);
        int cumulative = Engine.ProtectedPrefs.GetInt(SavedKeys.CumulativeLevel, 0);
        Engine.ProtectedPrefs.SetInt(SavedKeys.CumulativeLevel, SavedRanges.SaturatingAdd(cumulative, 1));
        SendProgressionEventEndGameGA(true, level, (int)Timer);
    }

    public void SendProgressionEventEndGameGA(bool successState, int levelNo, int score) =>
        GameEndCheckForMAF(Engine, successState, levelNo, score);

    /// <summary>
    /// The end-of-level check of the active scene's level, whatever level the caller passes; with
    /// <paramref name="levelNo"/> -5 (the 90 percent moment) only the level's milestone block runs.
    /// </summary>
    public static void GameEndCheckForMAF(Engine engine, bool successState, int levelNo, int score) =>
        engine.Game.Reports.GameEndCheckForMAF(BuildIndex.LevelOf(engine.ActiveSceneIndex), CheatDetection.IsFlagged(engine),
            successState, levelNo, score);

    /// <summary>Called by every paid upgrade; it sends no event.</summary>
    public void SendUpgradeEvent(string itemType, int levelNo, int cost)
    {
        _ = itemType;
        _ = levelNo;
        _ = cost;
    }
}
