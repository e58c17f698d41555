using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Platform.Scenes;
using Harvester.Platform.Services;
using Harvester.Platform.Storage;

namespace Harvester.Game.Ads;

/// <summary>
/// Made in the start-up scene and kept for the whole run. Each ad impression's revenue goes to the
/// second attribution service, and three running values (rewarded and interstitial view counts, the
/// lifetime revenue) are kept in the plain store for the level milestone reports.
/// </summary>
/// <remarks>
/// The impression event may arrive on the ad service's own thread. The revenue report is sent from
/// there; the store updates are handed to the main thread in arrival order, so they never race with
/// the game's own reads and writes and no increment is lost.
/// </remarks>
public sealed class AdRevenueReporter : Component
{
    /// <summary>This is the engine's one live copy (a later copy is on its way out).</summary>
    private bool IsLiveCopy => Engine.LiveCopies.IsLive(this);

    /// <summary>How the second attribution service names this ad mediation platform.</summary>
    public const string AdPlatformName = "ironsource";
    public const string Currency = "USD";
    public const string RewardedAdUnit = "rewarded_video";
    public const string InterstitialAdUnit = "interstitial";

    private IAdService? subscribedTo;

    protected override void Created()
    {
        Engine.LiveCopies.KeepOnlyOne(this);
    }

    protected override void Enabled()
    {
        // Only the live manager listens: a copy would count every impression twice until it is gone.
        if (!IsLiveCopy || subscribedTo is not null) return;
        subscribedTo = Engine.Services.Ads;
        subscribedTo.ImpressionDataReady += ImpressionDataReadyEvent;
    }

    protected override void Disabled()
    {
        if (subscribedTo is null) return;
        subscribedTo.ImpressionDataReady -= ImpressionDataReadyEvent;
        subscribedTo = null;
    }

    protected override void FirstFrame()
    {
        if (IsLiveCopy) Engine.Services.Analytics.SubscribeToAdImpressionRevenue();
    }

    protected override void Destroyed()
    {
        Engine.LiveCopies.Release(this);
    }

    /// <summary>One impression: its revenue is reported, then the counts and the lifetime revenue are updated on the main thread.</summary>
    public void ImpressionDataReadyEvent(ImpressionData impressionData)
    {
        var engine = Engine;
        if (!TryRevenue(impressionData, out _, out double lifetimeRevenue))
        {
            engine.Log.Warning($"Impression of \"{impressionData.AdUnit}\" from \"{impressionData.AdNetwork}\" came without a usable revenue; it is neither reported nor counted.");
            return;
        }
        HandleAttributionAdRevenue(impressionData);
        string adUnit = impressionData.AdUnit;
        engine.RunOnMainThread(() => RecordImpression(engine.Prefs, adUnit, lifetimeRevenue));
    }

    /// <summary>Sends the impression's ad revenue record; an impression without a usable revenue sends nothing.</summary>
    public void HandleAttributionAdRevenue(ImpressionData impressionData)
    {
        if (!TryRevenue(impressionData, out double revenue, out _)) return;
        Engine.Game.Reports.SendAdRevenue(new AdRevenueRecord(
            AdPlatform: AdPlatformName,
            Currency: Currency,
            Revenue: revenue,
            AdUnitId: impressionData.InstanceId,
            AdUnitName: impressionData.InstanceName,
            ImpressionId: impressionData.AuctionId,
            NetworkName: impressionData.AdNetwork,
            PlacementName: impressionData.Placement,
            AdType: impressionData.AdUnit));
    }

    /// <summary>Main thread only: one more view of its kind, and the lifetime revenue replaces the stored one.</summary>
    private static void RecordImpression(PrefStore prefs, string adUnit, double lifetimeRevenue)
    {
        if (adUnit == RewardedAdUnit)
            prefs.SetInt(SavedKeys.RewardedRichEvent, SavedRanges.SaturatingAdd(prefs.GetInt(SavedKeys.RewardedRichEvent, 0), 1));
        else if (adUnit == InterstitialAdUnit)
            prefs.SetInt(SavedKeys.InterstitialRichEvent, SavedRanges.SaturatingAdd(prefs.GetInt(SavedKeys.InterstitialRichEvent, 0), 1));
        prefs.SetFloat(SavedKeys.LtvRichEvent, (float)lifetimeRevenue);
    }

    // A missing or non-finite amount would report nonsense and overwrite the saved lifetime revenue with it.
    private static bool TryRevenue(ImpressionData data, out double revenue, out double lifetimeRevenue)
    {
        revenue = data.Revenue ?? double.NaN;
        lifetimeRevenue = data.LifetimeRevenue ?? double.NaN;
        return double.IsFinite(revenue) && double.IsFinite(lifetimeRevenue);
    }
}
