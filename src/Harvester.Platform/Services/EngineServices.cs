namespace Harvester.Platform.Services;

/// <summary>The outside services an engine talks to; each starts as a silent stand-in until the host sets a real one.</summary>
public sealed class EngineServices
{
    public INetworkReachability Network { get; set; } = new FixedNetworkReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
    public IHaptics Haptics { get; set; } = new NoHaptics();
    public IAddressOpener AddressOpener { get; set; } = new NoAddressOpener();
    public IAnalyticsService Analytics { get; set; } = new NoAnalytics();
    public IAdService Ads { get; set; } = new NoAds();
}
