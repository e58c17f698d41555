/*
 * Plays seeded headless runs of the app inside the test process and compares what they leave in
 * the data directory: the log, the event lines and the save. Play does one run, dumps its save
 * with a second app instance and packs it all into a Run. The small helpers then draw counts and
 * names from that Run, so the videos asked for in the log can be held against the events and the
 * saved totals. One test varies how the ads answer, the other compares runs with the same seed and
 * a run without the video option.
 */
using System.Text.Json;
using Harvester.Desktop.Diagnostics;
using Harvester.Desktop.Saves;
using Harvester.Desktop.Services.Events;
using Harvester.Desktop.Tests.Services;

namespace Harvester.Desktop.Tests.Hosting;

/// <summary>Seeded autoplay runs that watch rewarded videos: the reward dispatch, the revenue and the milestones' view counts.</summary>
public class AutoplayVideoRunTests
{
    private sealed record Run(int Code, string Log, List<JsonElement> Events, JsonElement Plain);

    private static Run Play(string dir, params string[] options)
    {
        // The caller's options come after the fixed ones. Three levels and seed 4 are shared by
        // all the tests here, so their counts rest on the same play.
        int code = new HarvesterApp(new StoreSaveDumper()).Run(
            ["--headless", "--autoplay", "--levels", "3", "--seed", "4", "--data-dir", dir, .. options], TextWriter.Null, TextWriter.Null);
        var dump = new StringWriter();
        new HarvesterApp(new StoreSaveDumper()).Run(["save", "dump", "--data-dir", dir], dump, TextWriter.Null);
        using var saved = JsonDocument.Parse(dump.ToString());
        // Clone detaches the element from its JsonDocument, which is disposed on return; without
        // it, reading Plain later would throw.
        return new Run(code, File.ReadAllText(Path.Combine(dir, LogFile.FileName)),
            ServicesWorld.ReadLines(Path.Combine(dir, EventSink.FileName)), saved.RootElement.GetProperty("plain").Clone());
    }

    /// <summary>
    /// Matching by prefix lets "rewarded_watched" also catch the "rewarded_watched_details_" names,
    /// so an empty result for the short prefix rules out both.
    /// </summary>
    private static string[] Named(Run run, string prefix) =>
        run.Events.Where(e => e.GetProperty("kind").GetString() == "design" && e.GetProperty("name").GetString()!.StartsWith(prefix, StringComparison.Ordinal))
            .Select(e => e.GetProperty("name").GetString()!).ToArray();

    private static int Kind(Run run, string kind) => run.Events.Count(e => e.GetProperty("kind").GetString() == kind);

    /// <summary>
    /// Counts requests from the log rather than rewards from the events, so the figure also holds
    /// when the ads are unavailable or fail. A line with both phrases counts once.
    /// </summary>
    private static int Asked(Run run) => run.Log.Split('\n').Count(l => l.Contains("Autoplay: watching a video for") || l.Contains("answered with Ad Button"));

    /// <summary>
    /// The values stay in the order of the event file, which the check that they grow depends on.
    /// </summary>
    private static int[] ViewCounts(Run run) =>
        run.Events.Where(e => e.GetProperty("kind").GetString() == "design" && e.GetProperty("name").GetString()!.EndsWith(":rewarded_viewed", StringComparison.Ordinal))
            .Select(e => (int)e.GetProperty("value").GetDouble()).ToArray();

    [Theory]
    [InlineData("available")]
    [InlineData("unavailable")]
    [InlineData("fail")]
    public void The_bot_watches_videos_at_seeded_moments_and_each_one_is_rewarded_paid_and_counted_or_fails_cleanly(string ads)
    {
        using var dir = new TemporaryDirectory();
        var run = Play(dir.Path, "--autoplay-videos", "--ads", ads);

        Assert.Equal(ExitCodes.Success, run.Code);
        Assert.DoesNotContain("[error]", run.Log);
        int asked = Asked(run);
        // Without a minimum, the equalities below could pass with zero videos and prove nothing.
        Assert.True(asked >= 2, $"{asked} videos asked for in three levels");
        if (ads == "available")
        {
            // Each video: its impression paid into the revenue report, its reward dispatched on its placement.
            Assert.Equal(asked, Named(run, "rewarded_watched_details_").Length);
            Assert.Equal(asked, Kind(run, "adRevenue"));
            Assert.Equal(asked, Kind(run, "impression"));
            Assert.Equal(asked, run.Plain.GetProperty("rewarded_video_richevent").GetInt32());
            // A video adds 0.01 of revenue: four videos must give 0.04, compared to four decimals
            // because the sum is floating point.
            Assert.Equal(asked * 0.01, run.Plain.GetProperty("LTV_richevent").GetDouble(), 4);
            // The milestones carry the views so far: they grow, and the last one had seen every video before it.
            var views = ViewCounts(run);
            Assert.Equal(3, views.Length);
            // Equal to its own sorted copy means never falling: 1, 1, 3 passes, 2, 1, 3 does not.
            Assert.Equal(views.Order(), views);
            Assert.InRange(views[^1], 1, asked);
        }
        else
        {
            Assert.Empty(Named(run, "rewarded_watched"));
            Assert.Equal(0, Kind(run, "adRevenue"));
            Assert.All(ViewCounts(run), v => Assert.Equal(0, v));
            // Every request reached the failure dispatch: none available, or the show failed.
            int failed = run.Log.Split('\n').Count(l => l.Contains("No rewarded video available for placement") || l.Contains("Rewarded ad failed event calisti"));
            // The two messages are counted together, so a request that ended in neither, or was
            // logged twice, breaks the equality.
            Assert.Equal(asked, failed);
        }
    }

    [Fact]
    public void A_video_run_plays_the_same_with_the_same_seed_and_without_the_option_the_bot_asks_for_none()
    {
        using var first = new TemporaryDirectory();
        using var second = new TemporaryDirectory();
        using var plain = new TemporaryDirectory();

        var a = Play(first.Path, "--autoplay-videos");
        var b = Play(second.Path, "--autoplay-videos");
        var none = Play(plain.Path);

        // Leaves out the time, the two ids and the uninstall token events, so they cannot decide
        // the comparison. The rest is compared as raw JSON text, in file order.
        static string[] Comparable(Run run) => run.Events
            .Where(e => e.GetProperty("kind").GetString() != "uninstallToken")
            .Select(e => string.Join(",", e.EnumerateObject().Where(p => p.Name is not ("time" or "auctionId" or "impressionId")).Select(p => p.Name + "=" + p.Value.GetRawText())))
            .ToArray();
        Assert.Equal(Comparable(a), Comparable(b));
        // Two runs without a video would also compare equal; this shows that the matched runs had
        // some.
        Assert.NotEmpty(Named(a, "rewarded_watched_details_"));
        Assert.Equal(0, Asked(none));
        Assert.Empty(Named(none, "rewarded_watched"));
        Assert.DoesNotContain("watching rewarded videos", none.Log);
    }
}
