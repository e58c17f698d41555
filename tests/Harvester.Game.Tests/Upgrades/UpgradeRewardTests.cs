/*
 * Follows a free upgrade from the press on a shop line to the outcome of its rewarded video.
 * PressFreeOffer opens the shop with an empty balance and clicks the line, which must ask the ads
 * for that line's placement. The tests then raise the reward or the failure by hand and look at
 * the saved level, the balance and the level's flags. The last test covers a line with no level
 * left to give, where the click must ask for no video.
 */
using Harvester.Game.Ads;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.Saving;
using Harvester.Game.Tests.Ads;
using Harvester.Game.Upgrades;
using Harvester.Platform;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Upgrades;

public class UpgradeRewardTests
{
    /// <summary>
    /// The null-forgiving mark relies on rows with a free offer having a placement.
    /// </summary>
    public static TheoryData<string> UpgradePlacements => new(UpgradeLines.All.Where(r => r.HasFreeOffer).Select(r => r.Placement!));

    private static (Component line, string key, bool isProtected) LineOf(Engine e, string placement)
    {
        // Single throws when no row or more than one has the placement, so an ambiguous table
        // stops the test here.
        var row = UpgradeLines.All.Single(r => r.Placement == placement);
        return (ShopFixture.LineOf(e, row), row.SavedKey, row.Store == UpgradeStore.Protected);
    }

    /// <summary>
    /// An absent key reads as 1, the starting level, so an unchanged line gives 1 whether or not
    /// anything was saved.
    /// </summary>
    private static int SavedLevel(Engine e, string key, bool isProtected) =>
        isProtected ? e.ProtectedPrefs.GetInt(key, 1) : e.Prefs.GetInt(key, 1);

    private static (AdsWorld w, Component line, string key, bool isProtected) PressFreeOffer(string placement)
    {
        var w = new AdsWorld();
        // The balance is emptied before the shop opens: the line then offers itself as FREE
        // instead of at a price, and the click leads to a video.
        w.Engine.Wallet.Balance = 0;
        w.Engine.Objects.FindFirst<MenuManager>()!.SelectMenu(MenuScreen.Shop);
        w.World.Frames(1);
        var (line, key, isProtected) = LineOf(w.Engine, placement);
        Assert.Equal("FREE", line.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text);

        line.SceneObject.GetComponent<Button>()!.Click();

        Assert.Contains("show " + placement, w.Ads.Calls);
        return (w, line, key, isProtected);
    }

    [Theory]
    [MemberData(nameof(UpgradePlacements))]
    public void A_reward_for_an_upgrade_placement_raises_that_line_for_free(string placement)
    {
        var (w, _, key, isProtected) = PressFreeOffer(placement);
        // Marks the journal's length before the reward, so that only later entries are searched
        // for resource events.
        int events = w.Journal.Count;

        w.Ads.RaiseRewarded(placement);
        w.World.Frames(30);

        Assert.Equal(2, SavedLevel(w.Engine, key, isProtected));
        Assert.Equal(0, (int)w.Engine.Wallet.Balance);
        // A rewarded level must not count as a purchase, and the busy flag must be down once the
        // 30 frames have passed.
        Assert.False(w.Engine.Level.IsUpgradePurchased);
        Assert.False(w.Engine.Level.IsUpgrading);
        Assert.DoesNotContain(w.JournalFrom(events), e => e.StartsWith("resource", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(UpgradePlacements))]
    public void A_failed_video_for_an_upgrade_placement_only_clears_the_busy_flag(string placement)
    {
        var (w, _, key, isProtected) = PressFreeOffer(placement);
        // Set by hand so that the clearing can be seen. No frame runs after the failure is raised,
        // so the flag must fall within that call.
        w.Engine.Level.IsUpgrading = true;

        w.Ads.RaiseShowFailed();

        Assert.False(w.Engine.Level.IsUpgrading);
        Assert.Equal(1, SavedLevel(w.Engine, key, isProtected));
    }

    [Fact]
    public void A_local_market_line_at_its_highest_level_asks_for_no_video_that_could_grant_nothing()
    {
        var w = new AdsWorld();
        // The top level is stored before the shop opens. With an empty balance the click could
        // otherwise only lead to a video, which would have no level to grant.
        w.Engine.Prefs.SetInt(SavedKeys.MarketLevel, UpgradeLevels.UncappedLimit);
        w.Engine.Wallet.Balance = 0;
        w.Engine.Objects.FindFirst<MenuManager>()!.SelectMenu(MenuScreen.Shop);
        w.World.Frames(1);
        var line = ShopFixture.LineOf(w.Engine, UpgradeLines.LocalMarket);

        line.SceneObject.GetComponent<Button>()!.Click();

        Assert.DoesNotContain("show " + UpgradeLines.LocalMarket.Placement, w.Ads.Calls);
        Assert.Equal(UpgradeLevels.UncappedLimit, w.Engine.Prefs.GetInt(SavedKeys.MarketLevel, 1));
    }
}
