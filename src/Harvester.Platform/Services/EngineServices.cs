namespace Harvester.Platform.Services;

/// <summary>The outside services an engine talks to; each starts as a silent stand-in until the host sets a real one.</summary>
public sealed class EngineServices
{
    public INetworkReachability Network { get; set; } = new FixedNetworkReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
    public IHaptics Haptics { get; set; } = new NoHaptics();
    public IAddressOpener AddressOpener { get; set; } = new NoAddressOpener();
    public IAnalyticsService Analytics { get; set; } = new NoAnalytics();
    public IAdService Ads { get; set; } = new NoAds();
    public IFirstAttributionService FirstAttribution { get; set; } = new NoFirstAttribution();
    public ISecondAttributionService SecondAttribution { get; set; } = new NoSecondAttribution();
    public IPushMessaging PushMessaging { get; set; } = new NoPushMessaging();
    public IStoreReview StoreReview { get; set; } = new NoStoreReview();
    public IHttpClient Http { get; set; } = new NoHttpClient();

    /// <summary>Where network requests run and their answers are read: off the frame loop's thread.</summary>
    public IBackgroundWork Background { get; set; } = ThreadPoolWork.Instance;
}
