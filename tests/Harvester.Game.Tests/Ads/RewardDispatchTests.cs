/*
 * Checks how the outcome of a rewarded video travels from the ad service through the manager and
 * its route table to the offer that should hear it. Most tests build a fresh AdsWorld, request a
 * placement with ShowRewarded, note the journal's length as a mark, raise an outcome on the fake
 * ad service and compare what was written after the mark. The request has to come first, because a
 * reward goes to the placement recorded then, not to the one the service names. Crop value and the
 * sell-more timer show whether the coin bonus started, since its grant leaves no journal entry.
 */
using Harvester.Game.Ads;
using Harvester.Game.Flow;
using Harvester.Platform.Hosting;

namespace Harvester.Game.Tests.Ads;

public class RewardDispatchTests
{
    /// <summary>
    /// With all offers present, comparing the whole list proves both the order and that no other
    /// offer was paid. "width" and "upgradeWidth" are separate rows, so a power-up must not set off
    /// the upgrade of a similar name.
    /// </summary>
    [Theory]
    [InlineData("upgradeSpeed", "speed.AdWatched(True)")]
    [InlineData("upgradeStrength", "strength.AdWatched(True)")]
    [InlineData("upgradeWidth", "width.AdWatched(True)")]
    [InlineData("upgradeCapacity", "capacity.AdWatched(True)")]
    [InlineData("upgradeLocalMarket", "localFarm.AdWatched(True)")]
    [InlineData("activateLocalMarket", "activateLocalFarm.AdWatched(True)")]
    [InlineData("strength", "powerUps.Strength")]
    [InlineData("width", "powerUps.Width")]
    [InlineData("magnet", "powerUps.Magnet")]
    [InlineData("capacity", "powerUps.Capacity")]
    public void A_reward_is_reported_first_then_granted_by_its_own_offer_only(string placement, string grant)
    {
        var w = new AdsWorld();
        w.AddAllOffers();
        w.Manager.ShowRewarded(placement);
        // Taken after the request, so entries from set-up and from ShowRewarded itself stay out of
        // the comparison.
        int mark = w.Journal.Count;

        w.Ads.RaiseRewarded(placement);

        Assert.Equal(["design rewarded_watched_details_" + placement, grant], w.JournalFrom(mark));
        // 3 is the crop value without the sell-more bonus; a stray coin grant would raise it to 4.
        Assert.Equal(3, w.World.Engine.Level.CropValue);
    }

    [Fact]
    public void A_coin_reward_starts_the_sell_more_bonus_of_the_scene()
    {
        var w = new AdsWorld();
        // Goes through the offer's own button instead of ShowRewarded, so the test also covers the
        // button asking for "coin".
        w.SellMore.SellMoreButton();
        Assert.Contains("show coin", w.Ads.Calls);
        int mark = w.Journal.Count;

        w.Ads.RaiseRewarded("coin");

        Assert.Equal(["design rewarded_watched_details_coin"], w.JournalFrom(mark));
        // The bonus shows only in state: crop value goes from 3 to 4 and the timer starts at 300.
        Assert.Equal(4, w.World.Engine.Level.CropValue);
        Assert.Equal(300f, w.SellMore.Timer);
    }

    /// <summary>
    /// Each warning is matched to the letter, including uneven wording such as "power ups2" and
    /// "powerUp3", so changing a text in the route table means changing its row here.
    /// </summary>
    [Theory]
    [InlineData("upgradeSpeed", "Handle Rewarded Success State - speed up = null (custom error msg)")]
    [InlineData("upgradeStrength", "Handle Rewarded Success State - strength up = null (custom error msg)")]
    [InlineData("upgradeWidth", "Handle Rewarded Success State - width up = null (custom error msg)")]
    [InlineData("upgradeCapacity", "Handle Rewarded Success State - capacity up = null (custom error msg)")]
    [InlineData("upgradeLocalMarket", "Handle Rewarded Success State - local farm up = null (custom error msg)")]
    [InlineData("activateLocalMarket", "Handle Rewarded Success State - ActivateLocalFarmButton = null (custom error msg)")]
    [InlineData("coin", "Handle Rewarded Success State - sell 20 more = null coin (custom error msg)")]
    [InlineData("strength", "Handle Rewarded Success State - power ups2 = null in strength (custom error msg)")]
    [InlineData("width", "Handle Rewarded Success State - power ups = null in width (custom error msg)")]
    [InlineData("magnet", "Handle Rewarded Success State - powerUp3 = null in magnet (custom error msg)")]
    [InlineData("capacity", "Handle Rewarded Success State - powerUp4 = null in capacity (custom error msg)")]
    public void A_reward_whose_offer_is_gone_is_reported_with_its_rows_warning_fails_the_test_host_and_is_not_kept(string placement, string warning)
    {
        // AddAllOffers is left out on purpose: the other placements then have no target from the
        // start, and only the sell-more offer has to be switched off by hand.
        var w = new AdsWorld();
        var sellMore = w.SellMore;
        // The offer's scene was left while the video played: an inactive offer counts as gone.
        sellMore.SceneObject.SetActive(false);
        w.Manager.ShowRewarded(placement);
        int mark = w.Journal.Count;

        w.Ads.RaiseRewarded(placement);

        Assert.Equal(["design rewarded_watched_details_" + placement, "error Warning " + warning], w.JournalFrom(mark));
        // A lost reward must surface in three places: the journal's warning, one engine error
        // quoting the placement, and an error line in the log.
        var fault = Assert.Single(w.Engine.Errors);
        Assert.Contains($"\"{placement}\"", fault.Exception.Message);
        Assert.Contains(w.World.Log.Lines, l => l.Level == "error" && l.Message.Contains("the reward is lost"));
        // The reward arrived between frames; the test host fails the frame after it.
        Assert.Throws<ComponentFailureException>(() => w.World.Frames(1));

        // An offer that turns up later gets nothing for the old video.
        w.AddAllOffers();
        sellMore.SceneObject.SetActive(true);
        w.World.Frames(1);
        // The two entries are the watched report and the warning from before; a late grant would
        // add a third or change the crop value or timer checked next.
        Assert.Equal(2, w.JournalFrom(mark).Count);
        Assert.Equal(3, w.World.Engine.Level.CropValue);
        Assert.Equal(0f, sellMore.Timer);
    }

    /// <summary>
    /// Only two of the four outcomes raised before the destruction are heard: the reward while
    /// enabled gives true, the failures with the component off and then with the scene object off
    /// are missed, and the failure with both on gives false.
    /// </summary>
    [Fact]
    public void An_offer_hears_its_placement_only_while_enabled()
    {
        var w = new AdsWorld();
        var heard = new List<bool>();
        var offer = w.AddOffer("upgradeSpeed", heard.Add);
        w.Manager.ShowRewarded("upgradeSpeed");

        w.Ads.RaiseRewarded("upgradeSpeed");
        offer.IsEnabled = false;
        w.Ads.RaiseShowFailed();
        // The two switches are tried one at a time: here the component is enabled again while its
        // scene object is inactive, and that alone must keep the offer deaf.
        offer.SceneObject.SetActive(false);
        offer.IsEnabled = true;
        w.Ads.RaiseShowFailed();
        offer.SceneObject.SetActive(true);
        w.Ads.RaiseShowFailed();

        Assert.Equal([true, false], heard);
        // A failure that finds no offer is not an error, so the two missed ones leave this empty.
        // The reward after the offer is destroyed does count as one.
        Assert.Empty(w.Engine.Errors);

        w.Engine.Destroy(offer.SceneObject);
        w.World.Frames(1);
        w.Ads.RaiseRewarded("upgradeSpeed");
        Assert.Equal([true, false], heard);
        Assert.Single(w.Engine.Errors);
    }

    /// <summary>
    /// Enabling an offer puts it ahead of others with the same placement, and disabling it hands
    /// the placement back. Traced: second is paid, second leaves so first is paid, second returns
    /// and hears the failure, first is switched off and on and so hears the last one.
    /// </summary>
    [Fact]
    public void Of_two_offers_of_one_placement_the_one_enabled_last_is_paid_and_the_other_once_it_leaves()
    {
        var w = new AdsWorld();
        var heard = new List<string>();
        var first = w.AddOffer("upgradeWidth", s => heard.Add($"first {s}"));
        var second = w.AddOffer("upgradeWidth", s => heard.Add($"second {s}"));
        w.Manager.ShowRewarded("upgradeWidth");

        w.Ads.RaiseRewarded("upgradeWidth");
        second.SceneObject.SetActive(false);
        w.Ads.RaiseRewarded("upgradeWidth");
        // Shown again, the second is the one on screen once more.
        second.SceneObject.SetActive(true);
        w.Ads.RaiseShowFailed();
        // The second offer stays enabled throughout; switching the first off and on is enough to
        // move it to the front.
        first.SceneObject.SetActive(false);
        first.SceneObject.SetActive(true);
        w.Ads.RaiseShowFailed();

        Assert.Equal(["second True", "first True", "second False", "first False"], heard);
        Assert.Empty(w.Engine.Errors);
    }

    /// <summary>
    /// Placement names are case-sensitive, so "Coin" has no route although "coin" has. Throwing
    /// while the offer is built exposes a misspelt name at once, where otherwise the offer would
    /// never be called.
    /// </summary>
    [Fact]
    public void An_offer_for_a_placement_with_no_route_is_refused_when_built()
    {
        var w = new AdsWorld();
        var e = Assert.Throws<ArgumentException>(() => w.AddOffer("Coin", _ => { }));
        Assert.Contains("\"Coin\"", e.Message);
    }

    /// <summary>
    /// The coin offer is present and the service names "coin", yet nothing is paid: without a
    /// ShowRewarded call the recorded placement is null, so even the watched report is left out.
    /// </summary>
    [Fact]
    public void A_reward_before_any_request_is_a_warning_and_grants_nothing()
    {
        var w = new AdsWorld();
        w.AddAllOffers();
        int mark = w.Journal.Count;

        w.Ads.RaiseRewarded("coin");

        Assert.Equal(["error Warning Handle Rewarded Success State - last rewarded placement returns null (custom error msg)"], w.JournalFrom(mark));
        Assert.Equal(3, w.World.Engine.Level.CropValue);
        // The log line repeats the service's own placement name, even when the manager has none
        // recorded.
        Assert.Contains("Rewarded ad ödül verildi. Placement name: coin", w.World.Log.Messages);
    }

    [Fact]
    public void A_reward_goes_to_the_recorded_placement_whatever_placement_the_service_reports()
    {
        var w = new AdsWorld();
        w.AddAllOffers();
        w.Manager.ShowRewarded("upgradeWidth");
        int mark = w.Journal.Count;

        w.Ads.RaiseRewarded("magnet");

        // The two names part here: the report and the grant follow the recorded "upgradeWidth",
        // while the log line below keeps the service's "magnet".
        Assert.Equal(["design rewarded_watched_details_upgradeWidth", "width.AdWatched(True)"], w.JournalFrom(mark));
        Assert.Contains("Rewarded ad ödül verildi. Placement name: magnet", w.World.Log.Messages);

        // The placement is kept: a second reward for the same video grants again.
        w.Ads.RaiseRewarded("upgradeWidth");
        Assert.Equal(2, w.JournalFrom(mark).Count(e => e == "width.AdWatched(True)"));
    }

    /// <summary>
    /// The watched report carries the placement as it was given, so an empty name leaves just the
    /// prefix. After that neither a reward nor a failure writes a warning, unlike a known placement
    /// whose offer is gone.
    /// </summary>
    [Theory]
    [InlineData("Upgradespeed")]
    [InlineData("bonus")]
    [InlineData("")]
    public void An_unknown_placement_is_reported_and_otherwise_ignored(string placement)
    {
        var w = new AdsWorld();
        w.AddAllOffers();
        w.Manager.ShowRewarded(placement);
        int mark = w.Journal.Count;

        w.Ads.RaiseRewarded(placement);
        w.Ads.RaiseShowFailed();

        Assert.Equal(["design rewarded_watched_details_" + placement], w.JournalFrom(mark));
    }

    /// <summary>
    /// The watched report is still written, because it does not depend on the outcome. For a
    /// power-up row, false stops the handling before its target is looked up, so the missing magnet
    /// is never noticed.
    /// </summary>
    [Fact]
    public void A_power_up_outcome_without_success_does_nothing_at_all()
    {
        var w = new AdsWorld();
        w.Manager.ShowRewarded("magnet");
        int mark = w.Journal.Count;

        // Called directly, because a failure raised by the ad service does not write the watched
        // report, as the next test shows.
        w.Manager.HandleRewardedSuccessState(false);

        // Neither a grant nor the missing-target warning, though no power-ups exist here.
        Assert.Equal(["design rewarded_watched_details_magnet"], w.JournalFrom(mark));
    }

    /// <summary>
    /// A null second value means no journal entry is expected. Power-up rows act only on success,
    /// and the coin offer hears its failure without writing anything; upgrade and market offers are
    /// told False.
    /// </summary>
    [Theory]
    [InlineData("upgradeSpeed", "speed.AdWatched(False)")]
    [InlineData("upgradeStrength", "strength.AdWatched(False)")]
    [InlineData("upgradeWidth", "width.AdWatched(False)")]
    [InlineData("upgradeCapacity", "capacity.AdWatched(False)")]
    [InlineData("upgradeLocalMarket", "localFarm.AdWatched(False)")]
    [InlineData("activateLocalMarket", "activateLocalFarm.AdWatched(False)")]
    [InlineData("strength", null)]
    [InlineData("width", null)]
    [InlineData("magnet", null)]
    [InlineData("capacity", null)]
    [InlineData("coin", null)]
    public void A_failed_video_tells_its_offer_and_reports_nothing(string placement, string? failure)
    {
        var w = new AdsWorld();
        w.AddAllOffers();
        w.Manager.ShowRewarded(placement);
        int mark = w.Journal.Count;

        w.Ads.RaiseShowFailed();

        // The empty list also proves that a failed video is never reported as watched.
        Assert.Equal(failure is null ? [] : [failure], w.JournalFrom(mark));
        Assert.Contains("Rewarded ad failed event calisti", w.World.Log.Messages);
        // The coin offer's failure changes nothing.
        w.World.Frames(1);
        Assert.Equal(3, w.World.Engine.Level.CropValue);
        Assert.Equal(0f, w.SellMore.Timer);
    }

    [Fact]
    public void A_failure_whose_offer_is_gone_is_silent()
    {
        var w = new AdsWorld();
        w.SellMore.SceneObject.SetActive(false);
        w.Journal.Clear(); // the start-up scene's own reports are not this test's business
        foreach (var placement in new[] { "upgradeSpeed", "activateLocalMarket", "coin", "magnet" })
        {
            w.Manager.ShowRewarded(placement);
            w.Ads.RaiseShowFailed();
        }
        // The journal covers four requests and their failures, so this looks for the two kinds of
        // entry that must not occur instead of demanding an empty journal.
        Assert.DoesNotContain(w.Journal, e => e.StartsWith("error") || e.Contains("rewarded_watched"));
    }

    /// <summary>
    /// With no placement recorded there is no offer to tell, so the failure handling has to clear
    /// the flag itself. All offers are present, and the empty journal shows that none was called.
    /// </summary>
    [Fact]
    public void A_failure_before_any_request_clears_the_upgrade_in_progress()
    {
        var w = new AdsWorld();
        w.AddAllOffers();
        w.World.Engine.Level.IsUpgrading = true;
        int mark = w.Journal.Count;

        w.Ads.RaiseShowFailed();

        Assert.False(w.World.Engine.Level.IsUpgrading);
        Assert.Empty(w.JournalFrom(mark));
    }

    /// <summary>
    /// Nothing raises a failure here: it must arrive inside ShowRewarded. The placement therefore
    /// has to be recorded before the failure goes out, or the speed offer would not be found.
    /// </summary>
    [Fact]
    public void With_no_video_available_the_offer_fails_before_the_request_returns()
    {
        var w = new AdsWorld();
        w.AddAllOffers();
        w.Ads.Available = false;
        // Unlike in the other tests, the mark comes before the request, because the request itself
        // produces the entry.
        int mark = w.Journal.Count;

        w.Manager.ShowRewarded("upgradeSpeed");

        Assert.Equal(["speed.AdWatched(False)"], w.JournalFrom(mark));
        Assert.DoesNotContain(w.Ads.Calls, c => c.StartsWith("show"));
        Assert.Equal("upgradeSpeed", w.Manager.LastRewardedPlacement);

        // The coin offer, through its own button: nothing shown, nothing granted.
        w.SellMore.SellMoreButton();
        Assert.DoesNotContain(w.Ads.Calls, c => c.StartsWith("show"));
        Assert.Equal(3, w.World.Engine.Level.CropValue);
    }

    [Fact]
    public void The_table_has_one_row_per_placement_with_exact_names()
    {
        string[] placements =
        [
            "upgradeSpeed", "upgradeStrength", "upgradeWidth", "upgradeCapacity", "upgradeLocalMarket",
            "activateLocalMarket", "strength", "width", "magnet", "capacity", "coin",
        ];
        var routes = Harvester.Game.Content.GameRewardRoutes.Build();
        // Both sides are sorted, so the order of rows is free, but a missing, extra or doubled row
        // still fails.
        Assert.Equal(placements.Order(), routes.Rows.Select(r => r.Placement).Order());
        Assert.Null(routes.Find("Coin"));
        // Find neither trims nor folds case: "coin " with a trailing space finds nothing.
        Assert.Null(routes.Find("coin "));
        // The similar names hide opposite rules: the power-up "capacity" ignores a failure, while
        // "upgradeCapacity" must be told of one.
        Assert.True(routes.Find("capacity")!.RewardsOnlyOnSuccess);
        Assert.False(routes.Find("upgradeCapacity")!.RewardsOnlyOnSuccess);
    }

    /// <summary>A family row that takes a placement already routed would pay one of the two offers for the other's video.</summary>
    [Fact]
    public void A_family_row_with_a_placement_already_routed_is_refused_when_the_table_is_made()
    {
        // One extra row is enough to clash, because the table already holds the game's own rows,
        // "coin" among them. The message must quote the placement so the faulty row can be found.
        var e = Assert.Throws<ArgumentException>(() => new RewardRoutes([new RewardRoute("coin", "twice")]));
        Assert.Contains("\"coin\"", e.Message);
    }
}
