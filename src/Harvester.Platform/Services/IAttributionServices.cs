namespace Harvester.Platform.Services;

/// <summary>Receives the first attribution service's install-attribution callbacks (each with one text).</summary>
public interface IConversionDataReceiver
{
    /// <summary>Install data as JSON text.</summary>
    void OnConversionDataSuccess(string conversionData);
    void OnConversionDataFail(string error);
    void OnAppOpenAttribution(string attributionData);
    void OnAppOpenAttributionFailure(string error);
}

/// <summary>The first mobile attribution service: events with a text-to-text table, install attribution, uninstall tokens.</summary>
public interface IFirstAttributionService
{
    void SetDebugLogging(bool on);

    /// <summary>Starts the service; <paramref name="receiver"/> gets the install-attribution callbacks when given.</summary>
    void Start(string devKey, string appId, IConversionDataReceiver? receiver);

    void StartTracking();

    void SendEvent(string name, IReadOnlyDictionary<string, string> values);

    void SetUninstallToken(string token);

    /// <summary>The service's own log function.</summary>
    void Log(string method, string text);

    /// <summary>Turns a callback's JSON text into a table; null when the text is not a JSON object.</summary>
    IReadOnlyDictionary<string, object?>? ParseCallbackData(string json);
}

/// <summary>One ad impression's revenue, as the second attribution service records it.</summary>
public sealed record AdRevenueRecord(
    string AdPlatform,
    string Currency,
    double Revenue,
    string AdUnitId,
    string AdUnitName,
    string ImpressionId,
    string NetworkName,
    string PlacementName,
    string AdType);

/// <summary>The second mobile attribution service: events with an argument table, and ad revenue.</summary>
public interface ISecondAttributionService
{
    void TrackEvent(string name, IReadOnlyDictionary<string, object> arguments);

    /// <summary>May be called from the ad service's impression thread.</summary>
    void TrackAdRevenue(AdRevenueRecord record);
}

public sealed class NoFirstAttribution : IFirstAttributionService
{
    public void SetDebugLogging(bool on) { }
    public void Start(string devKey, string appId, IConversionDataReceiver? receiver) { }
    public void StartTracking() { }
    public void SendEvent(string name, IReadOnlyDictionary<string, string> values) { }
    public void SetUninstallToken(string token) { }
    public void Log(string method, string text) { }
    public IReadOnlyDictionary<string, object?>? ParseCallbackData(string json) => null;
}

public sealed class NoSecondAttribution : ISecondAttributionService
{
    public void TrackEvent(string name, IReadOnlyDictionary<string, object> arguments) { }
    public void TrackAdRevenue(AdRevenueRecord record) { }
}
