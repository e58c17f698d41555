using System.Globalization;
using Harvester.Game.Flow;
using Harvester.Platform;
using Harvester.Platform.Services;

namespace Harvester.Game.Analytics;

// The level-end report: the progression event of a level advance.
public static partial class GameReports
{
    /// <summary>
    /// The end-of-level check: with <paramref name="levelNo"/> -5 (the 90 percent moment) it sends no
    /// progression event; at a level advance it sends one at the raised "CumulativeLevel".
    /// </summary>
    public static void GameEndCheckForMAF(Engine engine, bool successState, int levelNo, int score)
    {
        if (levelNo == -5) return;
        int cumulative = engine.ProtectedPrefs.GetInt(SavedKeys.CumulativeLevel, 1);
        engine.Services.Analytics.ProgressionEvent(successState ? ProgressionStatus.Complete : ProgressionStatus.Fail,
            cumulative.ToString(CultureInfo.InvariantCulture), score);
    }
}
