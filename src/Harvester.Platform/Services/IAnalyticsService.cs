namespace Harvester.Platform.Services;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

public enum ResourceFlow
{
    Source,
    Sink,
}

public enum ErrorSeverity
{
    Info,
    Warning,
}

/// <summary>The four answers a tracking-authorization request can get.</summary>
public interface ITrackingAuthorizationListener
{
    void NotDetermined();
    void Restricted();
    void Denied();
    void Authorized();
}

/// <summary>The game analytics service: fire-and-forget reports.</summary>
public interface IAnalyticsService
{
    void Initialize();
    void DesignEvent(string name, float? value = null);
    void ProgressionEvent(ProgressionStatus status, string level, int? score = null);
    void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId);
    void ErrorEvent(ErrorSeverity severity, string message);

    /// <summary>Asks the service to collect the ad service's impression-level revenue by itself.</summary>
    void SubscribeToAdImpressionRevenue();

    /// <summary>Where the service sends tracking-authorization answers, if it ever asks.</summary>
    void SetTrackingAuthorizationListener(ITrackingAuthorizationListener listener);
}

public sealed class NoAnalytics : IAnalyticsService
{
    public void Initialize() { }
    public void DesignEvent(string name, float? value = null) { }
    public void ProgressionEvent(ProgressionStatus status, string level, int? score = null) { }
    public void ResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) { }
    public void ErrorEvent(ErrorSeverity severity, string message) { }
    public void SubscribeToAdImpressionRevenue() { }
    public void SetTrackingAuthorizationListener(ITrackingAuthorizationListener listener) { }
}
