/*
 * Covers the life of the ads manager that the start-up scene creates: starting the service,
 * subscribing to its rewarded events, surviving scene loads, polling availability and letting go
 * when destroyed. The tests act on the service side through the `Raise` methods and the
 * `Available` flag of `w.Ads`, then read the manager's state, the service's call list and handler
 * counts, the log and the journal. Booting an AdsWorld already produces calls and may produce
 * journal entries, so tests that look at later output first take a mark or a starting count.
 */
using Harvester.Game.Ads;
using Harvester.Game.Flow;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Ads;

public class AdsManagerTests
{
    [Fact]
    public void The_start_up_scene_starts_the_service_with_the_configured_key_and_subscribes_once()
    {
        var w = new AdsWorld();
        // The start-up scene also gives the user's consent (at its first frame, before the manager's).
        Assert.Equal(["start b2c9f0e3a", "consent True", "pauseGame True"], w.Ads.Calls);
        // One figure for each rewarded event the fake tracks. A 2 would mean a callback runs
        // twice, a 0 that it is never heard.
        Assert.Equal([1, 1, 1, 1, 1, 1], w.Ads.RewardedHandlerCounts);
        Assert.True(w.Manager.IsRewardedAvailable);
        Assert.Null(w.Manager.LastRewardedPlacement);
        Assert.True(w.Manager.SceneObject.SurvivesSceneLoads);

        var other = new AdsWorld(settings: new GameSettings { AdAppKey = "k-other" });
        Assert.Equal("start k-other", other.Ads.Calls[0]);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_only_the_first_answers()
    {
        var w = new AdsWorld();
        var first = w.Manager;
        w.Ads.Available = false;

        // The reload action and the back-to-menu button load the start-up scene again.
        w.Engine.LoadScene(BuildIndex.Startup);
        w.World.Frames(1);
        Assert.True(w.World.Host.RunUntil(() => w.Engine.ActiveSceneIndex == BuildIndex.OfLevel(1), 5));
        w.World.Frames(2);

        Assert.Same(first, w.Engine.LiveCopies.Get<AdsManager>());
        Assert.True(first.SceneObject.IsAlive);
        var managers = new List<AdsManager>();
        // Inactive objects are searched as well, so a second manager that was merely switched off
        // would still fail the check.
        w.Engine.Objects.FindAll(managers, includeInactive: true);
        Assert.Equal([first], managers);
        Assert.Equal([1, 1, 1, 1, 1, 1], w.Ads.RewardedHandlerCounts);
        Assert.Single(w.Ads.Calls, "pauseGame True");

        w.Ads.RaiseAvailable();
        Assert.Single(w.World.Log.Messages, m => m == "Rewarded ad Available");

        // One availability routine: one question per 5 s.
        int asked = w.Ads.AvailabilityQuestions;
        w.World.Host.RunFor(10.0);
        // 10 s at one question per 5 s gives 2 more. A second routine left running would make it
        // 4.
        Assert.Equal(asked + 2, w.Ads.AvailabilityQuestions);
    }

    [Fact]
    public void Availability_is_refreshed_every_5_seconds_of_game_time_and_waits_while_time_stands_still()
    {
        var w = new AdsWorld();
        // The event lowers the manager's flag although the service would still answer that a video
        // is available. Only the next poll can raise the flag again, which makes the poll visible.
        w.Ads.RaiseUnavailable();
        Assert.False(w.Manager.IsRewardedAvailable);

        w.Engine.Time.TimeScale = 0f;
        // Long enough for six polls if they ran on real time. With the time scale at 0 none
        // happens.
        w.World.Host.RunFor(30.0);
        Assert.False(w.Manager.IsRewardedAvailable);

        w.Engine.Time.TimeScale = 1f;
        w.World.Host.RunFor(5.0);
        Assert.True(w.Manager.IsRewardedAvailable);

        w.Ads.Available = false;
        w.World.Host.RunFor(5.0);
        Assert.False(w.Manager.IsRewardedAvailable);
    }

    [Fact]
    public void The_callbacks_log_their_lines_and_keep_the_availability()
    {
        var w = new AdsWorld();
        int mark = w.Journal.Count;

        w.Ads.RaiseOpened();
        w.Ads.RaiseUnavailable();
        Assert.False(w.Manager.IsRewardedAvailable);
        w.Ads.RaiseAvailable();
        Assert.True(w.Manager.IsRewardedAvailable);
        w.Ads.RaiseClosed();

        // Of the four callbacks only one leaves an analytics entry. The others show up in the log
        // alone.
        Assert.Equal(["design rewarded_watched"], w.JournalFrom(mark));
        var log = w.World.Log.Messages.ToList();
        int opened = log.IndexOf("Rewarded ad OpenedEvent");
        Assert.True(opened >= 0);
        // The comparison starts at the opened line, so similar lines logged during boot do not
        // disturb it.
        Assert.Equal(["Rewarded ad OpenedEvent", "Rewarded ad UnAvailable", "Rewarded ad Available", "Rewarded ad kapandi"],
            log.Skip(opened).Where(m => m.StartsWith("Rewarded ad")));
    }

    [Fact]
    public void A_touch_held_when_the_video_took_the_screen_does_not_click_after_it_closes()
    {
        var w = new AdsWorld();
        var sellMore = w.SellMore.GetComponent<RectTransform>()!.ScreenRect.Center;
        var touch = w.Engine.Input.Touchscreen;
        touch.SetPrimaryTouch(true, sellMore);
        w.Engine.Input.Mouse.SetPosition(sellMore);
        w.World.Frames(1);
        // Confirms that the press really landed on the button. Otherwise the checks after closing
        // would pass without testing anything.
        Assert.NotNull(w.Engine.Ui.PressedObject);

        // Closing must drop the press at once, before any frame runs. The two frames that follow
        // would deliver a click if the touch still counted as held, and that click would appear as
        // a "show" call.
        w.Ads.RaiseClosed();
        Assert.Null(w.Engine.Ui.PressedObject);
        w.World.Frames(2);

        Assert.False(touch.Press.IsPressed);
        Assert.Null(w.Engine.Ui.PressedObject);
        Assert.DoesNotContain(w.Ads.Calls, c => c.StartsWith("show"));
    }

    [Fact]
    public void A_request_records_its_placement_and_shows_that_placement()
    {
        var w = new AdsWorld();
        w.Manager.ShowRewarded("upgradeLocalMarket");
        Assert.Equal("upgradeLocalMarket", w.Manager.LastRewardedPlacement);
        Assert.Equal("show upgradeLocalMarket", w.Ads.Calls[^1]);
        Assert.Same(w.Manager, w.Engine.Objects.FindFirst<AdsManager>());
    }

    [Fact]
    public void A_destroyed_manager_lets_go_of_the_service()
    {
        var w = new AdsWorld();
        // The handlers are counted one frame after the destroy request, when all six must be back
        // at 0.
        w.Engine.Destroy(w.Manager.SceneObject);
        w.World.Frames(1);

        Assert.Null(w.Engine.LiveCopies.Get<AdsManager>());
        Assert.Equal([0, 0, 0, 0, 0, 0], w.Ads.RewardedHandlerCounts);
    }
}
