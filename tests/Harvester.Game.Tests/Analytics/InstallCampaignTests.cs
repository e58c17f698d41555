/*
 * Checks how the campaign in the attribution service's conversion data is stored, split and
 * reported. Each test launches a ServicesWorld to a level, which hands the game's receiver to the
 * fake service, and most then call that receiver as the service would. Preferences are written
 * during the callback, while reporting comes from a repeated check in UserAcquisitionReporter.
 * Tests of the reports therefore have to run time forward before they read the event list.
 */
using Harvester.Game.Analytics;
using Harvester.Game.Flow;
using Harvester.Game.Saving;

namespace Harvester.Game.Tests.Analytics;

public class InstallCampaignTests
{
    [Fact]
    public void The_attribution_service_starts_with_the_keys_of_the_settings_and_this_listener()
    {
        var s = new ServicesWorld(settings: new GameSettings { AttributionDevKey = "dev-123", AttributionAppId = "id-456" });
        s.LaunchToLevel(1);

        Assert.Equal(["debug True", "start dev-123 id-456", "tracking"], s.First.Calls);
        Assert.Same(s.World.Engine.LiveCopies.Get<ConversionDataListener>(), s.First.Receiver);
        // The developer key goes to the service but must stay out of the game's log.
        Assert.DoesNotContain(s.World.Log.Lines, l => l.Message.Contains("dev-123"));
    }

    /// <summary>
    /// The text before the first underscore is the user type and the next piece is the requirement:
    /// "reward_level10_x" gives "reward" and "level10", and "x" survives only in the whole value.
    /// "_only" gives an empty user type, which is still stored. An empty campaign is stored whole
    /// but writes no user type, while a missing or non-string campaign, an array or broken JSON
    /// stores nothing.
    /// </summary>
    [Theory]
    [InlineData("""{"campaign":"reward_level10_x","af_status":"Non-organic"}""", "reward_level10_x", "reward", "level10")]
    [InlineData("""{"campaign":"organic"}""", "organic", "organic", null)]
    [InlineData("""{"campaign":"_only"}""", "_only", "", "only")]
    [InlineData("""{"campaign":""}""", "", null, null)]
    [InlineData("""{"af_status":"Organic"}""", null, null, null)]
    [InlineData("""{"campaign":12}""", null, null, null)]
    [InlineData("""["campaign"]""", null, null, null)]
    [InlineData("not json", null, null, null)]
    public void The_install_campaign_is_kept_whole_and_split_into_user_type_and_requirement(string data, string? uaDebug, string? userType, string? requirement)
    {
        var s = new ServicesWorld();
        s.LaunchToLevel(1);
        s.First.Receiver!.OnConversionDataSuccess(data);

        var prefs = s.World.Engine.Prefs;
        // The null default tells an absent key from a stored empty string.
        Assert.Equal(uaDebug, prefs.GetString(SavedKeys.UaDebug, null));
        Assert.Equal(userType, prefs.GetString(SavedKeys.MafUserType, null));
        Assert.Equal(requirement, prefs.GetString(SavedKeys.MafRequirement, null));
        // The raw data is logged in every case, even when it cannot be parsed.
        Assert.Contains($"log onConversionDataSuccess {data}", s.First.Calls);
    }

    [Fact]
    public void Failures_and_app_open_attributions_are_logged_and_store_nothing()
    {
        var s = new ServicesWorld();
        s.LaunchToLevel(1);
        var receiver = s.First.Receiver!;
        receiver.OnConversionDataFail("timeout");
        // This data does carry a campaign, yet only conversion data may set the install campaign.
        receiver.OnAppOpenAttribution("""{"campaign":"reward_x"}""");
        receiver.OnAppOpenAttributionFailure("bad link");

        // One line per callback; the "log " prefix leaves out the debug, start and tracking calls
        // of the launch.
        Assert.Equal(3, s.First.Calls.Count(c => c.StartsWith("log ")));
        Assert.False(s.World.Engine.Prefs.HasKey(SavedKeys.UaDebug));
        Assert.False(s.World.Engine.Prefs.HasKey(SavedKeys.MafUserType));
    }

    [Fact]
    public void A_first_launch_reports_no_campaign_once_then_the_campaign_when_it_arrives_and_stops_checking()
    {
        var s = new ServicesWorld();
        s.LaunchToLevel(1);
        var handler = s.World.Engine.LiveCopies.Get<UserAcquisitionReporter>()!;
        const string none = "error Info UA Debug_NOT AVAILABLE";
        Assert.Single(s.Events, e => e.Contains("UA Debug_"));
        Assert.Contains(none, s.Events);

        s.RunSeconds(21);
        Assert.Single(s.Events, e => e.Contains("UA Debug_")); // checked every 5 s, nothing new to say
        Assert.False(handler.IsAcquisitionReported);

        s.First.Receiver!.OnConversionDataSuccess("""{"campaign":"reward_level10_x"}""");
        // The next check can be almost a whole 5 s interval away, hence the limit.
        Assert.True(s.World.Host.RunUntil(() => handler.IsAcquisitionReported, 5.0));
        Assert.Contains("error Info UA Debug_reward_level10_x", s.Events);
        Assert.True(s.World.Engine.Session.IsMafUser);

        // A check that was still running would find this new value within 20 s and report it.
        s.World.Engine.Prefs.SetString(SavedKeys.UaDebug, "changed");
        s.RunSeconds(20);
        Assert.DoesNotContain(s.Events, e => e.Contains("changed")); // the checks have ended
    }

    [Fact]
    public void An_empty_campaign_is_reported_as_such_and_the_checks_go_on()
    {
        var s = new ServicesWorld();
        s.LaunchToLevel(1);
        s.First.Receiver!.OnConversionDataSuccess("""{"campaign":""}""");
        s.RunSeconds(5);
        // Contains compares whole entries here, so the "NOT AVAILABLE" line of the launch cannot
        // satisfy this.
        Assert.Contains("error Info UA Debug_", s.Events);
        Assert.False(s.World.Engine.LiveCopies.Get<UserAcquisitionReporter>()!.IsAcquisitionReported); // no user type was written
        Assert.False(s.World.Engine.Session.IsMafUser);
    }

    [Theory]
    [InlineData("reward_level10_x", "reward", true)]
    [InlineData("organic", "organic", false)]
    public void A_later_launch_reports_the_stored_campaign_once_and_knows_the_user_type_at_once(string campaign, string userType, bool mafUser)
    {
        // Both worlds use this directory, so it has to outlive them; the campaign passes from the
        // first run to the second through its files.
        using var dir = new TemporaryDirectory();
        var first = new ServicesWorld(dir.Path);
        first.LaunchToLevel(1);
        first.First.Receiver!.OnConversionDataSuccess($$"""{"campaign":"{{campaign}}"}""");
        first.World.Quit();

        var s = new ServicesWorld(dir.Path);
        s.LaunchToLevel(1);
        // Asserted before any further time runs: the stored campaign is handled during the launch
        // itself.
        Assert.True(s.World.Engine.LiveCopies.Get<UserAcquisitionReporter>()!.IsAcquisitionReported);
        // Twelve seconds cover two more 5 s intervals, enough to show a repeated report.
        s.RunSeconds(12);
        Assert.Single(s.Events, e => e.Contains("UA Debug_"));
        Assert.Contains($"error Info UA Debug_{campaign}", s.Events);
        Assert.Equal(userType, s.World.Engine.Prefs.GetString(SavedKeys.MafUserType, null));
        Assert.Equal(mafUser, s.World.Engine.Session.IsMafUser);
    }
}
