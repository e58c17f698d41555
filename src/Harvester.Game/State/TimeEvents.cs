namespace Harvester.Game.State;

/// <summary>The date-time answers of the time service, one event per caller name. Each starts with an empty handler, so raising one never fails.</summary>
public sealed class TimeEvents
{
    public event Action<DateTime> OnUpdateDoubleEarningFinishTime = delegate { };
    public event Action<DateTime> OnLoadDoubleEarningFinishTime = delegate { };
    public event Action<DateTime> OnCheckOfflineEarning = delegate { };
    public event Action<DateTime> OnGetPassedTime = delegate { };
    public event Action<DateTime> OnSaveDateTime = delegate { };

    internal void RaiseUpdateDoubleEarningFinishTime(DateTime t) => OnUpdateDoubleEarningFinishTime(t);
    internal void RaiseLoadDoubleEarningFinishTime(DateTime t) => OnLoadDoubleEarningFinishTime(t);
    internal void RaiseCheckOfflineEarning(DateTime t) => OnCheckOfflineEarning(t);
    internal void RaiseGetPassedTime(DateTime t) => OnGetPassedTime(t);
    internal void RaiseSaveDateTime(DateTime t) => OnSaveDateTime(t);
}
