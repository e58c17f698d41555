/*
 * Plays rewarded videos on the local ad service by running engine frames, and checks the events
 * raised, the game's time scale, the impressions and the lifetime revenue kept on disk. Most tests
 * begin with Started, which hands back a world whose ad service has had time to load, with an
 * AdRecorder that notes each event as text. Video events arrive as frames are run, so a test has
 * to advance the world after a call before it looks at them. Impressions arrive on a worker thread
 * instead, and tests call DrainImpressions before reading them.
 */
using Harvester.Tests.Diagnostics;
using Harvester.Desktop.CommandLine;
using Harvester.Desktop.Services;
using Harvester.Desktop.Services.Ads;

namespace Harvester.Desktop.Tests.Services;

public class LocalAdServiceTests
{
    /// <summary>
    /// The recorder is attached before Start so that it also catches the first availability
    /// announcement; tests that only care about the video clear it afterwards. The caller owns the
    /// returned world and has to dispose it.
    /// </summary>
    private static (ServicesWorld World, LocalAdService Ads, AdRecorder Seen) Started(AdAvailability availability = AdAvailability.Available)
    {
        var world = new ServicesWorld(new LocalServicesOptions { Ads = availability });
        var ads = world.Services.Ads;
        var seen = new AdRecorder(ads);
        ads.Start("b2c9f0e3a");
        ads.SetPauseGame(true);
        // The extra 0.1 second carries the world just past the load time, so that the availability
        // is already announced when the helper returns.
        world.RunFor(LocalAdService.LoadSeconds + 0.1);
        return (world, ads, seen);
    }

    /// <summary>
    /// The checks stand on both sides of the end: 0.1 second before it only "opened" has come, and
    /// 0.1 second after it the reward and the close have followed, in that order. The game's time
    /// scale is 0 meanwhile, so the video has to count unscaled time.
    /// </summary>
    [Fact]
    public void A_video_watched_to_the_end_opens_rewards_with_the_placement_and_closes_after_five_unscaled_seconds()
    {
        var (world, ads, seen) = Started();
        using var _ = world;
        Assert.Equal(["available"], seen.Events);
        Assert.True(ads.IsRewardedVideoAvailable);
        seen.Clear();

        ads.ShowRewardedVideo("upgradeWidth");
        world.RunFor(LocalAdService.VideoSeconds - 0.1);
        Assert.Equal(["opened"], seen.Events);
        Assert.True(ads.IsShowing);
        Assert.False(ads.IsRewardedVideoAvailable);

        world.RunFor(0.2);
        Assert.Equal(["opened", "rewarded upgradeWidth", "closed"], seen.Events);
        Assert.False(ads.IsShowing);
        Assert.True(ads.IsRewardedVideoAvailable);
    }

    [Fact]
    public void The_game_stands_still_while_the_video_plays_and_gets_its_time_scale_back()
    {
        var (world, ads, _) = Started();
        using var __ = world;
        // A scale other than the usual 1 tells a restored value apart from a mere reset to 1.
        world.Engine.Time.TimeScale = 1.5f;

        ads.ShowRewardedVideo("coin");
        // No frame has run since the call, so the game must be stopped by ShowRewardedVideo
        // itself.
        Assert.Equal(0f, world.Engine.Time.TimeScale);
        double gameTime = world.Engine.Time.Elapsed;
        world.RunFor(3);
        Assert.Equal(gameTime, world.Engine.Time.Elapsed);

        world.RunFor(3);
        Assert.Equal(1.5f, world.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The old scale may be put back only while the scale is still the 0 the service set. Here the
    /// game chooses 0.5 during the video, and restoring the saved 1 at the close would overwrite
    /// that choice.
    /// </summary>
    [Fact]
    public void A_time_scale_the_game_chose_during_the_video_is_left_alone()
    {
        var (world, ads, _) = Started();
        using var __ = world;

        ads.ShowRewardedVideo("coin");
        world.Frames(10);
        world.Engine.Time.TimeScale = 0.5f;
        world.RunFor(LocalAdService.VideoSeconds);

        Assert.Equal(0.5f, world.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Started is not used because it turns the pausing on. The scale is checked right after the
    /// call, at the point where it would otherwise be 0.
    /// </summary>
    [Fact]
    public void Without_pause_game_the_time_scale_is_not_touched()
    {
        using var world = new ServicesWorld();
        var ads = world.Services.Ads;
        ads.Start("k");
        world.RunFor(LocalAdService.LoadSeconds + 0.1);

        ads.ShowRewardedVideo("coin");

        Assert.Equal(1f, world.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_video_closed_early_opens_and_closes_without_a_reward()
    {
        var (world, ads, seen) = Started();
        using var _ = world;
        seen.Clear();

        ads.ShowRewardedVideo("magnet");
        world.RunFor(2);
        ads.RequestClose();
        world.Frames(1);
        // Running on for a whole video length after the close shows that no late reward or second
        // close follows.
        world.RunFor(LocalAdService.VideoSeconds);

        Assert.Equal(["opened", "closed"], seen.Events);
        Assert.Equal(1f, world.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The cases differ in what the game is told beforehand. Unavailable announces that there is no
    /// video, while Fail announces one and lets the show break down. In both, the game gets only
    /// the failure: no opening, no close, no impression, and the time scale stays at 1.
    /// </summary>
    [Theory]
    [InlineData(AdAvailability.Unavailable, "unavailable", "failed no rewarded video is loaded")]
    [InlineData(AdAvailability.Fail, "available", "failed the video could not be played")]
    public void Without_a_playable_video_a_show_fails_on_the_next_frame_and_nothing_else_happens(AdAvailability availability, string announced, string failure)
    {
        var (world, ads, seen) = Started(availability);
        using var _ = world;
        Assert.Equal([announced], seen.Events);
        Assert.Equal(availability == AdAvailability.Fail, ads.IsRewardedVideoAvailable);
        seen.Clear();

        ads.ShowRewardedVideo("strength");
        // The failure must not be raised inside ShowRewardedVideo, so a caller can finish its own
        // work before its handler runs.
        Assert.Empty(seen.Events);
        world.RunFor(LocalAdService.VideoSeconds + 1);

        Assert.Equal([failure], seen.Events);
        Assert.Equal(1f, world.Engine.Time.TimeScale);
        Assert.Empty(seen.Impressions);
    }

    /// <summary>
    /// Makes one show too early, one valid and one on top of it. The refused third call must leave
    /// the running video alone, so the reward still names "coin" and not "width". Both later calls
    /// come before any frame, and their events still keep the order of the calls.
    /// </summary>
    [Fact]
    public void Showing_before_the_start_or_over_a_video_on_screen_fails()
    {
        using var world = new ServicesWorld();
        var ads = world.Services.Ads;
        var seen = new AdRecorder(ads);

        ads.ShowRewardedVideo("coin");
        world.Frames(1);
        ads.Start("k");
        world.RunFor(LocalAdService.LoadSeconds + 0.1);
        ads.ShowRewardedVideo("coin");
        ads.ShowRewardedVideo("width");
        world.RunFor(LocalAdService.VideoSeconds + 0.1);

        Assert.Equal(["failed the ad service was not started", "available", "opened", "failed a video is already on screen", "rewarded coin", "closed"], seen.Events);
    }

    /// <summary>
    /// The first video is closed after one second and earns no reward, yet it counts as an
    /// impression like the second. With 0.01 each, the lifetime revenue reads 0.01 and then 0.02.
    /// </summary>
    [Fact]
    public void Each_video_on_screen_is_one_impression_reported_on_a_worker_thread_with_the_lifetime_revenue()
    {
        var (world, ads, seen) = Started();
        using var _ = world;

        ads.ShowRewardedVideo("coin");
        world.RunFor(1);
        ads.RequestClose();
        world.RunFor(0.1);
        ads.ShowRewardedVideo("width");
        world.RunFor(LocalAdService.VideoSeconds + 0.1);
        Assert.True(ads.DrainImpressions(TimeSpan.FromMinutes(1)));

        var impressions = seen.Impressions.ToArray();
        Assert.Equal(["coin", "width"], impressions.Select(i => i.Placement));
        Assert.All(impressions, i => Assert.Equal(LocalAdService.ImpressionRevenue, i.Revenue));
        Assert.All(impressions, i => Assert.Equal("rewarded_video", i.AdUnit));
        Assert.Equal([0.01, 0.02], impressions.Select(i => i.LifetimeRevenue!.Value));
        Assert.All(seen.ImpressionThreads, t => Assert.NotEqual(seen.MainThread, t));
    }

    [Fact]
    public void A_slow_impression_handler_is_never_overtaken_by_the_next_videos()
    {
        var (world, ads, _) = Started();
        using var __ = world;
        using var firstArrived = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        // Filled on the worker thread and read by the test thread, so each access takes the lock.
        var handedOn = new List<(string Placement, double Lifetime, int Thread)>();
        ads.ImpressionDataReady += d =>
        {
            if (d.Placement == "coin")
            {
                firstArrived.Set();
                release.Wait();
            }
            lock (handedOn) handedOn.Add((d.Placement, d.LifetimeRevenue!.Value, Environment.CurrentManagedThreadId));
        };

        // The first impression's handler is held while two more videos play out.
        ads.ShowRewardedVideo("coin");
        world.Frames(2);
        Assert.True(firstArrived.Wait(TimeSpan.FromMinutes(1)));
        // The frames keep running although the handler is blocked, so a slow handler must not hold
        // up the engine thread.
        world.RunFor(LocalAdService.VideoSeconds + 0.1);
        foreach (string placement in new[] { "width", "magnet" })
        {
            ads.ShowRewardedVideo(placement);
            world.RunFor(LocalAdService.VideoSeconds + 0.1);
        }
        release.Set();
        Assert.True(ads.DrainImpressions(TimeSpan.FromMinutes(1)));

        lock (handedOn)
        {
            Assert.Equal(["coin", "width", "magnet"], handedOn.Select(h => h.Placement));
            Assert.Equal([0.01, 0.02, 0.03], handedOn.Select(h => h.Lifetime));
            // One shared thread for the three impressions is what keeps them in order: the later
            // ones wait behind the held "coin" and arrive with 0.02 and 0.03.
            Assert.Single(handedOn.Select(h => h.Thread).Distinct());
        }
    }

    [Fact]
    public void The_lifetime_revenue_carries_over_to_the_next_run()
    {
        using var temp = new TemporaryDirectory();
        var log = new Harvester.Platform.Diagnostics.MemoryLog();
        // Each ledger is a new instance that is never closed, so Add has to write the total to
        // disk itself, and the constructor has to read it back.
        new AdRevenueLedger(temp.Path, log).Add(0.01);
        new AdRevenueLedger(temp.Path, log).Add(0.01);

        Assert.Equal(0.02, new AdRevenueLedger(temp.Path, log).LifetimeRevenue);

        File.WriteAllText(Path.Combine(temp.Path, AdRevenueLedger.FileName), "garbage");
        // Unreadable content counts as a total of 0 instead of an error for the caller, and the
        // file is kept under a ".bad" name, not destroyed.
        Assert.Equal(0, new AdRevenueLedger(temp.Path, log).LifetimeRevenue);
        Assert.True(File.Exists(Path.Combine(temp.Path, AdRevenueLedger.FileName + ".bad")));
    }

    [Fact]
    public void A_lifetime_revenue_the_disk_refuses_is_kept_logged_once_and_written_with_the_next_impression()
    {
        using var temp = new TemporaryDirectory();
        var log = new Harvester.Platform.Diagnostics.MemoryLog();
        string folder = temp.File("data");
        Directory.CreateDirectory(folder);
        // The ledger is created while the folder still exists, so that only its later writes fail.
        var ledger = new AdRevenueLedger(folder, log);
        // The folder turned into a file: every write is refused, as on a disk that takes nothing.
        Directory.Delete(folder);
        File.WriteAllText(folder, "");

        for (int i = 0; i < 5; i++) ledger.Add(0.01);
        Assert.Single(log.Lines, l => l.Level == "error" && l.Message.StartsWith("ad-revenue.txt could not be written"));

        File.Delete(folder);
        Directory.CreateDirectory(folder);
        ledger.Add(0.01);

        // The five refused amounts stay in memory and go out with the sixth, giving 0.06. The
        // comparison is exact, whereas six plain double additions of 0.01 would end at
        // 0.060000000000000005, so the total has to be free of that residue.
        Assert.Equal(0.06, new AdRevenueLedger(folder, log).LifetimeRevenue);
        Assert.Contains(log.Lines, l => l.Message == "ad-revenue.txt is written again.");
    }

    [Fact]
    public void The_analytics_service_records_the_impressions_once_asked_to()
    {
        var (world, ads, seen) = Started();
        using var _ = world;
        world.Services.Analytics.SubscribeToAdImpressionRevenue();
        // Subscribing a second time must have no effect; two handlers would write the impression
        // twice and break the single line expected below.
        world.Services.Analytics.SubscribeToAdImpressionRevenue();

        ads.ShowRewardedVideo("capacity");
        world.RunFor(0.1);
        // The impression has to pass through the worker before the event lines are read, or the
        // file could still be empty.
        Assert.True(ads.DrainImpressions(TimeSpan.FromMinutes(1)));

        var line = Assert.Single(world.Events());
        Assert.Equal("impression", line.GetProperty("kind").GetString());
        Assert.Equal("capacity", line.GetProperty("placement").GetString());
        Assert.Equal(0.01, line.GetProperty("revenue").GetDouble());
    }

    [Fact]
    public void A_failing_handler_does_not_stop_the_others_or_the_close()
    {
        var (world, ads, seen) = Started();
        using var _ = world;
        // Throws between the opening and the close, so the "closed" event and the return of the
        // time scale to 1 are the steps at risk. The exception has to end up in the log, with the
        // name of the event.
        ads.RewardedVideoRewarded += (_, _) => throw new InvalidOperationException("boom");
        seen.Clear();

        ads.ShowRewardedVideo("coin");
        world.RunFor(LocalAdService.VideoSeconds + 0.1);

        Assert.Equal(["opened", "rewarded coin", "closed"], seen.Events);
        Assert.Contains(world.Log.Messages, m => m.Contains("rewarded event failed") && m.Contains("boom"));
        Assert.Equal(1f, world.Engine.Time.TimeScale);
    }

    /// <summary>
    /// SetPauseState stands for the app being paused and holds the video, unlike SetPauseGame,
    /// which stops the game during one. Twice the video's length passes without progress, and a
    /// full length is then still needed for the reward and the close.
    /// </summary>
    [Fact]
    public void While_the_app_is_paused_the_video_stands_still()
    {
        var (world, ads, seen) = Started();
        using var _ = world;
        seen.Clear();

        ads.ShowRewardedVideo("coin");
        ads.SetPauseState(true);
        world.RunFor(LocalAdService.VideoSeconds * 2);
        Assert.True(ads.IsShowing);
        ads.SetPauseState(false);
        world.RunFor(LocalAdService.VideoSeconds + 0.1);

        Assert.Equal(["opened", "rewarded coin", "closed"], seen.Events);
    }
}
