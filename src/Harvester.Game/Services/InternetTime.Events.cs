using Harvester.Game.State;

namespace Harvester.Game.Services;

// The caller names; each has its event in the engine's TimeEvents.
public sealed partial class InternetTime
{
    public const string UpdateDoubleEarningFinishTime = "UpdateDoubleEarningFinishTime";
    public const string LoadDoubleEarningFinishTime = "LoadDoubleEarningFinishTime";
    public const string CheckOfflineEarning = "CheckOfflineEarning";
    public const string GetPassedTime = "GetPassedTime";
    public const string SaveDateTime = "SaveDateTime";

    /// <summary>Raises the event of <paramref name="caller"/> (an exact match); any other name raises nothing.</summary>
    private void RaiseFor(string caller, DateTime time)
    {
        var events = Engine.TimeEvents;
        switch (caller)
        {
            case UpdateDoubleEarningFinishTime: events.RaiseUpdateDoubleEarningFinishTime(time); break;
            case LoadDoubleEarningFinishTime: events.RaiseLoadDoubleEarningFinishTime(time); break;
            case CheckOfflineEarning: events.RaiseCheckOfflineEarning(time); break;
            case GetPassedTime: events.RaiseGetPassedTime(time); break;
            case SaveDateTime: events.RaiseSaveDateTime(time); break;
        }
    }
}
