using System.Globalization;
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
    private void SendAnalyticsErrorEvent(string message) => Engine.Services.Analytics.ErrorEvent(ErrorSeverity.Warning, message);
}
