using Harvester.Game.Services;

namespace Harvester.Game.Analytics;

/// <summary>The process-wide state of the outside-service components, put back to its process-start values.</summary>
public static class AnalyticsSharedState
{
    public static void Reset()
    {
        AnalyticsEventsManager.instance = null;
        AnalyticsEventsManager.sessionPlaytime = 0f;
        SdkInit.instance = null;
        ConversionDataListener.instance = null;
        UserAcquisitionHandler.instance = null;
        UserAcquisitionHandler.isMAFUser = false;
        InternetTime.Instance = null;
    }
}
