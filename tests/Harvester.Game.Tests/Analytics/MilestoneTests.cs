/*
 * Checks what is reported when 90 percent of a level is harvested and when the player advances.
 * The tests reach the report by play, through the crop bin and GoToNextLevel, or by calling
 * GameEndCheckForMAF directly, and then compare the shared event list in order. Passing -5 for
 * both numbers asks for the milestone alone; other numbers add a progression event. A saved key
 * per level keeps the milestone from going out twice, so each test starts from its own world and
 * clears the events before the step it checks.
 */
using Harvester.Game.Analytics;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Saving;

namespace Harvester.Game.Tests.Analytics;

public class MilestoneTests
{
    /// <summary>
    /// The order matters, since callers compare whole lists. The "0" defaults fit a new save
    /// without ad views or revenue, and isFraud:False fits a player who is not flagged.
    /// </summary>
    private static string[] MilestoneDesignEvents(int level, string views = "0", string rewarded = "0", string ltv = "0") =>
    [
        $"design MAF_level_complete_{level}_isFraud:False",
        $"design Rich_Money_Event:level_complete_{level}:insterstitial_viewed={views}",
        $"design Rich_Money_Event:level_complete_{level}:rewarded_viewed={rewarded}",
        $"design Rich_Money_Event:level_complete_{level}:LTV={ltv}",
    ];

    /// <summary>Takes 90 percent of a 10-crop field, as harvesting does.</summary>
    private static void HarvestNinetyPercent(ServicesWorld s)
    {
        var objects = s.World.Engine.Objects;
        objects.FindFirst<LevelProgress>()!.FieldCropCount = 10;
        // 9 of 10 crops is 0.9 exactly, so a check that asked for more than 90 percent would send
        // no milestone.
        s.World.Engine.CropBin.Add(objects.FindFirst<CropTypeCounter>()!.Type, 9); // a crop this field grows
        s.World.Frames(2);
    }

    [Fact]
    public void A_level_reports_its_milestone_at_90_percent_and_only_the_progression_at_its_advance()
    {
        var s = new ServicesWorld();
        s.LaunchToLevel(1);
        var store = s.World.Engine.ProtectedPrefs;

        s.Events.Clear();
        HarvestNinetyPercent(s);
        Assert.Equal(["attribution2 sng_level_achieved", "attribution1 level_complete value=1", .. MilestoneDesignEvents(1)], s.Events);
        Assert.Equal(1, store.GetInt(SavedKeys.MafLevelCompletePrefix + "1", 0));

        s.Events.Clear();
        s.World.Engine.Objects.FindFirst<GameManager>()!.GoToNextLevel(2);
        // Resource events are left out of the count, so only the progression may remain; a
        // milestone sent again at the advance would fail here.
        Assert.Single(s.Events, e => !e.StartsWith("resource"));
        Assert.StartsWith("progression Complete 1 score=", s.Events[^1]);

        s.World.Frames(3);
        Assert.Equal(BuildIndex.OfLevel(2), s.World.Engine.ActiveSceneIndex);
        s.Events.Clear();
        HarvestNinetyPercent(s);
        Assert.Equal(MilestoneDesignEvents(2), s.Events); // level 2 is no milestone for the attribution services
        s.Events.Clear();
        s.World.Engine.Objects.FindFirst<GameManager>()!.GoToNextLevel(3);
        Assert.StartsWith("progression Complete 2 score=", s.Events[^1]); // the second advance of a new player
    }

    /// <summary>
    /// The first -5 call writes the four events and marks level 3 as done, so the same call again
    /// writes nothing. The mark stops only the milestone: calls with real numbers still write their
    /// progression event.
    /// </summary>
    [Fact]
    public void The_milestone_block_runs_once_per_level_for_the_life_of_the_install()
    {
        var s = new ServicesWorld();
        s.World.StartLevel(3);
        var engine = s.World.Engine;
        s.Events.Clear();

        GameManager.GameEndCheckForMAF(engine, true, -5, -5);
        Assert.Equal(MilestoneDesignEvents(3), s.Events); // the -5 marker: no progression event

        s.Events.Clear();
        GameManager.GameEndCheckForMAF(engine, true, -5, -5);
        Assert.Empty(s.Events);

        GameManager.GameEndCheckForMAF(engine, false, 3, 42);
        Assert.Equal(["progression Fail 1 score=42"], s.Events); // "CumulativeLevel" reads 1 while absent

        // The level number comes from the scene, not from the caller.
        s.Events.Clear();
        // The 9 appears nowhere in the event, while the last argument becomes the score. The 1
        // after Complete is the same default as in the Fail event above, although level 3 is
        // running.
        GameManager.GameEndCheckForMAF(engine, true, 9, 1);
        Assert.Equal(["progression Complete 1 score=1"], s.Events);
    }

    /// <summary>
    /// Besides level 1, the level must divide by ten: 21 is there to show that ending in 1 is not
    /// enough. The design events and the saved key do not depend on this and are expected for every
    /// level.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(7, false)]
    [InlineData(10, true)]
    [InlineData(20, true)]
    [InlineData(21, false)]
    [InlineData(40, true)]
    public void The_attribution_services_hear_of_level_1_and_every_tenth_level(int level, bool milestone)
    {
        var s = new ServicesWorld();
        s.World.StartLevel(level); // no analytics manager: the reports go straight to the services all the same
        s.Events.Clear();
        GameManager.GameEndCheckForMAF(s.World.Engine, true, -5, -5);

        string[] attribution = milestone ? ["attribution2 sng_level_achieved", $"attribution1 level_complete value={level}"] : [];
        Assert.Equal([.. attribution, .. MilestoneDesignEvents(level)], s.Events);
        Assert.True(s.World.Engine.ProtectedPrefs.HasKey(SavedKeys.MafLevelCompletePrefix + level));
    }

    /// <summary>
    /// Stored and session time are added first and then cut to whole seconds: 100.5 + 0.6 = 101.1
    /// gives "101", where cutting each part first would give 100. 3599.9 stays "3599", so nothing
    /// is rounded up.
    /// </summary>
    [Theory]
    [InlineData(0f, 12.7f, "12")]
    [InlineData(100.5f, 0.6f, "101")]
    [InlineData(3599.9f, 0f, "3599")]
    [InlineData(0f, 0f, "0")]
    public void The_achievement_carries_ad_views_revenue_and_whole_seconds_played(float stored, float session, string time)
    {
        var s = new ServicesWorld();
        // Level 10 is a milestone for the attribution services; at a level such as 7 there would
        // be no arguments to inspect.
        s.LaunchToLevel(10);
        var prefs = s.World.Engine.Prefs;
        prefs.SetInt(SavedKeys.InterstitialRichEvent, 3);
        prefs.SetInt(SavedKeys.RewardedRichEvent, 5);
        prefs.SetFloat(SavedKeys.LtvRichEvent, 0.25f);
        prefs.SetFloat(SavedKeys.CumulativePlaytime, stored);
        s.World.Engine.Session.Playtime = session;
        s.Events.Clear();

        GameManager.GameEndCheckForMAF(s.World.Engine, true, -5, -5);

        var arguments = Assert.Single(s.Second.Arguments);
        Assert.Equal(new Dictionary<string, object>
        {
            ["sng_attr_level"] = "10",
            ["interstitial_views"] = "3",
            ["rewarded_views"] = "5",
            ["ltv"] = "0.25",
            ["time"] = time,
        }, arguments);
        // Skips the two attribution events that come ahead of the design events.
        Assert.Equal(MilestoneDesignEvents(10, "3", "5", "0.25"), s.Events.Skip(2));
    }
}
