using Harvester.Platform.Storage;

namespace Harvester.Game.Analytics;

// The end-of-level check, called at 90 percent of the harvest (with the -5 marker) and at each level advance.
public sealed partial class AnalyticsEventsManager
{
    public void GameEndCheckForMAF(ProtectedBool successState, ProtectedInt levelNo, ProtectedInt score) =>
        LevelMilestoneReports.Send(Engine, successState, levelNo, score);
}
