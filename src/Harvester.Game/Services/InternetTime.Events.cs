namespace Harvester.Game.Services;

// The date-time events, one per caller name. Each starts with an empty handler, so raising one never fails.
public sealed partial class InternetTime
{
    public const string UpdateDoubleEarningFinishTime = "UpdateDoubleEarningFinishTime";
    public const string LoadDoubleEarningFinishTime = "LoadDoubleEarningFinishTime";
    public const string CheckOfflineEarning = "CheckOfflineEarning";
    public const string GetPassedTime = "GetPassedTime";
    public const string SaveDateTime = "SaveDateTime";

    public static event Action<DateTime> OnUpdateDoubleEarningFinishTime = delegate { };
    public static event Action<DateTime> OnLoadDoubleEarningFinishTime = delegate { };
    public static event Action<DateTime> OnCheckOfflineEarning = delegate { };
    public static event Action<DateTime> OnGetPassedTime = delegate { };
    public static event Action<DateTime> OnSaveDateTime = delegate { };

    /// <summary>Raises the event of <paramref name="caller"/> (an exact match); any other name raises nothing.</summary>
    private static void RaiseFor(string caller, DateTime time)
    {
        switch (caller)
        {
            case UpdateDoubleEarningFinishTime: OnUpdateDoubleEarningFinishTime(time); break;
            case LoadDoubleEarningFinishTime: OnLoadDoubleEarningFinishTime(time); break;
            case CheckOfflineEarning: OnCheckOfflineEarning(time); break;
            case GetPassedTime: OnGetPassedTime(time); break;
            case SaveDateTime: OnSaveDateTime(time); break;
        }
    }
}
