/*
 * Checks how impressions raised by the fake ad service become attribution records and saved
 * values. Each test boots an AdsWorld, raises impressions through its Ads, runs a frame, and reads
 * the attribution's Revenue list and the engine's prefs, which hold a rewarded count, an
 * interstitial count and the latest lifetime revenue. The record is there straight after the
 * raise, but the prefs change only in a later frame, so a test must run one before reading them.
 * The last test raises from two threads at once and also reads the saved store back from disk.
 */
using Harvester.Game.Ads;
using Harvester.Game.Flow;
using Harvester.Game.Saving;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Services;
using Harvester.Platform.Storage;

namespace Harvester.Game.Tests.Ads;

public class AdRevenueReporterTests
{
    /// <summary>
    /// The defaults make a usable impression, so a test names only what it varies. The lifetime
    /// values used in these tests, such as 0.5 and 1.25, are exact as floats, which lets the stored
    /// value be compared for equality.
    /// </summary>
    private static ImpressionData Impression(string adUnit, double? revenue = 0.012, double? lifetime = 0.5) =>
        new(revenue, lifetime, adUnit, "inst-7", "Rewarded_Main", "auction-42", "unityads", "coin");

    [Fact]
    public void A_rewarded_impression_is_reported_then_counted_with_its_lifetime_revenue()
    {
        var w = new AdsWorld();
        w.Ads.RaiseImpression(Impression("rewarded_video"));

        var record = Assert.Single(w.Attribution.Revenue);
        // The first two values are not in the impression, so they are added on the way. The ad
        // unit ends up as the record's last field, and the lifetime revenue is left out of it.
        Assert.Equal(new AdRevenueRecord("ironsource", "USD", 0.012, "inst-7", "Rewarded_Main", "auction-42", "unityads", "coin", "rewarded_video"), record);

        // The stored values change on the main thread, at the next frame.
        var prefs = w.Engine.Prefs;
        Assert.False(prefs.HasKey(SavedKeys.RewardedRichEvent));
        w.World.Frames(1);
        Assert.Equal(1, prefs.GetInt(SavedKeys.RewardedRichEvent, 0));
        Assert.Equal(0, prefs.GetInt(SavedKeys.InterstitialRichEvent, 0));
        Assert.Equal(0.5f, prefs.GetFloat(SavedKeys.LtvRichEvent, 0f));
    }

    [Theory]
    [InlineData("rewarded_video", 1, 0)]
    [InlineData("interstitial", 0, 1)]
    [InlineData("banner", 0, 0)]
    [InlineData("Interstitial", 0, 0)]
    public void Only_rewarded_and_interstitial_impressions_are_counted_and_the_lifetime_revenue_is_replaced(string adUnit, int rewarded, int interstitial)
    {
        var w = new AdsWorld();
        var prefs = w.Engine.Prefs;
        // Starting from 9 tells replacing from adding or keeping the highest: the result must be
        // 1.25, not 10.25 or 9.
        prefs.SetFloat(SavedKeys.LtvRichEvent, 9f);

        w.Ads.RaiseImpression(Impression(adUnit, revenue: 0.2, lifetime: 1.25));
        w.World.Frames(1);

        // The record is made for all four ad units. Only the counts depend on the name, and with
        // its case: "Interstitial" is reported but raises neither count.
        Assert.Equal(adUnit, Assert.Single(w.Attribution.Revenue).AdType);
        Assert.Equal(rewarded, prefs.GetInt(SavedKeys.RewardedRichEvent, 0));
        Assert.Equal(interstitial, prefs.GetInt(SavedKeys.InterstitialRichEvent, 0));
        Assert.Equal(1.25f, prefs.GetFloat(SavedKeys.LtvRichEvent, 0f));
    }

    [Theory]
    [InlineData(null, 0.5)]
    [InlineData(0.01, null)]
    [InlineData(null, null)]
    [InlineData(double.NaN, 0.5)]
    [InlineData(0.01, double.PositiveInfinity)]
    public void An_impression_without_a_usable_revenue_is_neither_reported_nor_counted(double? revenue, double? lifetime)
    {
        var w = new AdsWorld();
        var prefs = w.Engine.Prefs;
        // The old value differs from the impression's 0.5, so a write from a rejected impression
        // would show.
        prefs.SetFloat(SavedKeys.LtvRichEvent, 0.75f);

        w.Ads.RaiseImpression(Impression("rewarded_video", revenue, lifetime));
        w.World.Frames(1);

        Assert.Empty(w.Attribution.Revenue);
        // The key must be absent altogether; reading the count with a default of 0 would not tell
        // a missing value from a stored zero.
        Assert.False(prefs.HasKey(SavedKeys.RewardedRichEvent));
        Assert.Equal(0.75f, prefs.GetFloat(SavedKeys.LtvRichEvent, 0f));
    }

    [Fact]
    public void Disabled_it_hears_nothing_and_enabled_again_it_hears_each_impression_once()
    {
        var w = new AdsWorld();
        var manager = w.Engine.LiveCopies.Get<AdRevenueReporter>()!;
        manager.IsEnabled = false;
        w.Ads.RaiseImpression(Impression("rewarded_video"));
        manager.IsEnabled = true;
        // The extra off and on would leave a second handler behind if disabling did not
        // unsubscribe, and the last impression would then count twice. The impression raised while
        // disabled is not made up for later.
        manager.IsEnabled = false;
        manager.IsEnabled = true;
        w.Ads.RaiseImpression(Impression("rewarded_video"));
        w.World.Frames(1);

        Assert.Single(w.Attribution.Revenue);
        Assert.Equal(1, w.Engine.Prefs.GetInt(SavedKeys.RewardedRichEvent, 0));
        Assert.Equal(1, w.Ads.ImpressionHandlerCount);
    }

    [Fact]
    public void A_second_manager_goes_away_without_listening_or_subscribing_the_analytics_service_again()
    {
        var w = new AdsWorld();
        var first = w.Engine.LiveCopies.Get<AdRevenueReporter>()!;
        Assert.Equal(-1, w.Engine.Session.TrackingConsent);
        Assert.Single(w.Journal, e => e == "impression revenue");

        // The start-up scene makes the ad managers, so loading it again brings a second reporter
        // while the first is still alive.
        w.Engine.LoadScene(BuildIndex.Startup);
        w.World.Frames(1);
        w.Ads.RaiseImpression(Impression("interstitial"));
        Assert.True(w.World.Host.RunUntil(() => w.Engine.ActiveSceneIndex == BuildIndex.OfLevel(1), 5));

        // The survivor must be the first instance, and one impression gives one record and one
        // count, so the second one was not listening as well.
        Assert.Same(first, w.Engine.LiveCopies.Get<AdRevenueReporter>());
        Assert.Single(w.Journal, e => e == "impression revenue");
        Assert.Single(w.Attribution.Revenue);
        Assert.Equal(1, w.Engine.Prefs.GetInt(SavedKeys.InterstitialRichEvent, 0));
    }

    [Fact]
    public void Impressions_from_two_service_threads_while_the_main_thread_saves_lose_nothing_and_tear_nothing()
    {
        using var dir = new TemporaryDirectory();
        // A data directory is given so that the store is written to disk and can be reopened at
        // the end.
        var w = new AdsWorld(dataDirectory: dir.Path);
        var prefs = w.Engine.Prefs;
        const int Rounds = 40;
        const int PerRound = 100;

        // Each round both threads send a batch while the main thread runs a frame (which applies
        // earlier impressions and writes the store to disk) and reads the counts as the milestone reports do.
        using var go = new SemaphoreSlim(0);
        // Both threads send both kinds, so an unguarded read-add-write of a count would lose some.
        Thread Sender(double offset) => new(() =>
        {
            // Runs on across the rounds from 1 to 4000, so each thread sends 2000 of each kind and
            // its last lifetime value is 4000 plus its offset.
            int n = 0;
            for (int round = 0; round < Rounds; round++)
            {
                go.Wait();
                for (int i = 0; i < PerRound; i++)
                {
                    n++;
                    w.Ads.RaiseImpression(Impression(n % 2 == 0 ? "rewarded_video" : "interstitial", revenue: 0.001, lifetime: n + offset));
                }
            }
        });
        var first = Sender(0.5);
        var second = Sender(0.25);
        first.Start();
        second.Start();

        int lastRewarded = 0, lastInterstitial = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // The permits are not tied to a thread, but the 80 released in all match 40 waits in
            // each of the two threads, so both can finish.
            go.Release(2);
            w.World.Frames(1);
            int r = prefs.GetInt(SavedKeys.RewardedRichEvent, 0), i = prefs.GetInt(SavedKeys.InterstitialRichEvent, 0);
            Assert.True(r >= lastRewarded && i >= lastInterstitial, "a count went backwards");
            (lastRewarded, lastInterstitial) = (r, i);
        }
        Assert.True(first.Join(TimeSpan.FromMinutes(1)) && second.Join(TimeSpan.FromMinutes(1)));
        // Applies whatever the threads raised after the loop's last frame; without it the totals
        // could fall short.
        w.World.Frames(1);

        // 4000 is what one thread sends. Two threads make 8000 records, and as half of them are of
        // each kind, each count is 4000 too.
        const int Total = Rounds * PerRound;
        Assert.Equal(2 * Total, w.Attribution.Revenue.Count);
        Assert.Equal(Total, prefs.GetInt(SavedKeys.RewardedRichEvent, 0));
        Assert.Equal(Total, prefs.GetInt(SavedKeys.InterstitialRichEvent, 0));
        float ltv = prefs.GetFloat(SavedKeys.LtvRichEvent, 0f);
        // Either thread may be the last to raise, so 4000.5 and 4000.25 are both right; a float
        // holds both exactly.
        Assert.True(ltv is Total + 0.5f or Total + 0.25f, $"lifetime revenue {ltv} is not the last impression's");

        // What reached the disk reads back whole.
        w.World.Quit();
        // A new store over the same directory shares no memory with the first, so these values can
        // only come from the files.
        var reopened = new PrefStore(dir.Path, new MemoryLog());
        Assert.Equal(Total, reopened.GetInt(SavedKeys.RewardedRichEvent, 0));
        Assert.Equal(Total, reopened.GetInt(SavedKeys.InterstitialRichEvent, 0));
        Assert.Equal(ltv, reopened.GetFloat(SavedKeys.LtvRichEvent, 0f));
    }
}
