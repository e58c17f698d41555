/*
 * Turns each tracking-authorization answer into a status from 0 to 3 and passes it to one shared
 * handler, which stores it in the session, initializes analytics and reports it. FirstFrame
 * registers this component as the listener, after its own Initialize call.
 */
using System.Globalization;
using Harvester.Game.State;
using Harvester.Platform.Services;

namespace Harvester.Game.Analytics;

// The analytics service's tracking-authorization answers.
public sealed partial class ServiceStartup : ITrackingAuthorizationListener
{
    public const string RawConsentPrefix = "raw consent ";

    public void AnalyticsATTListenerNotDetermined() => OnTrackingStatus(0);

    public void AnalyticsATTListenerRestricted() => OnTrackingStatus(1);

    public void AnalyticsATTListenerDenied() => OnTrackingStatus(2);

    public void AnalyticsATTListenerAuthorized() => OnTrackingStatus(3);

    void ITrackingAuthorizationListener.NotDetermined() => AnalyticsATTListenerNotDetermined();
    void ITrackingAuthorizationListener.Restricted() => AnalyticsATTListenerRestricted();
    void ITrackingAuthorizationListener.Denied() => AnalyticsATTListenerDenied();
    void ITrackingAuthorizationListener.Authorized() => AnalyticsATTListenerAuthorized();

    private void OnTrackingStatus(int status)
    {
        // Stored first, so the status stays in the session even if a later step throws.
        Engine.Session.TrackingConsent = status;
        // Repeats the call FirstFrame made; outside the try, so an exception here reaches the
        // caller and skips the report.
        Engine.Services.Analytics.Initialize();
        try
        {
            // Authorized, for example, sends "raw consent 3".
            Engine.Game.Reports.SendAnalyticsInfoEvent(RawConsentPrefix + status.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            // The answer is only informative; a failed report must not undo the consent hand-over.
            Engine.Log.Warning($"Tracking consent report not sent: {e.Message}");
        }
    }
}
