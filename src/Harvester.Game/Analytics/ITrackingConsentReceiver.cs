namespace Harvester.Game.Analytics;

/// <summary>
/// Takes the tracking-authorization status (0 not determined, 1 restricted, 2 denied, 3 authorized) for the
/// ad revenue reports. The component that sends those reports implements it.
/// </summary>
public interface ITrackingConsentReceiver
{
    void SetConsentStatus(int status);
}
