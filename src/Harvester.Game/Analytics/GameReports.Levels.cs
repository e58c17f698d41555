using Harvester.Platform;

namespace Harvester.Game.Analytics;

// The end-of-level check.
public static partial class GameReports
{
    /// <summary>
    /// The end-of-level check: with <paramref name="levelNo"/> -5 (the 90 percent moment) only the level's
    /// milestone block runs; at a level advance a progression event at the raised "CumulativeLevel" follows.
    /// </summary>
    public static void GameEndCheckForMAF(Engine engine, bool successState, int levelNo, int score)
    {
        if (AnalyticsEventsManager.LiveFor(engine) is { } manager) manager.GameEndCheckForMAF(successState, levelNo, score);
        else LevelMilestoneReports.Send(engine, successState, levelNo, score);
    }
}
