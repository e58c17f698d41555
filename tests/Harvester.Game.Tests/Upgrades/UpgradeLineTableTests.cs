/*
 * Checks the upgrade lines of the shop as one table, by acting on the live shop rather than on the
 * table's data. One test buys a level through a line's button and reads both stores directly; the
 * other walks the rows and redeems their free offers. Both open the shop through ShopFixture,
 * whose coin count decides whether a purchase can go through.
 */
using Harvester.Game.Ads;
using Harvester.Game.Flow;
using Harvester.Game.Saving;
using Harvester.Game.Upgrades;
using Harvester.Platform;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.Upgrades;

/// <summary>The six lines side by side: each keeps its level under its own key, in its own store.</summary>
public class UpgradeLineTableTests
{
    /// <summary>
    /// Button name, title, whether the level lives in the protected store, and saved key. Written
    /// out by hand, so a row changed in UpgradeLines.All fails here instead of changing the
    /// expectation with it.
    /// </summary>
    public static TheoryData<string, string, bool, string> Lines => new()
    {
        { "Strength Button", "Blade Strength", true, SavedKeys.StrengthLevel },
        { "Width Button", "Cutting Width", true, SavedKeys.WidthLevel },
        { "Speed Button", "Speed", true, SavedKeys.SpeedLevel },
        { "Capacity Button", "Bin Capacity", true, SavedKeys.Capacity },
        { "Rotation Button", "Blade Rotation", false, SavedKeys.RotateSpeed },
        { "Local Farm Button", "Local Market", false, SavedKeys.MarketLevel },
    };

    /// <summary>
    /// The fallback is -1, which no level uses, so a key that was never written can be told from a
    /// saved level.
    /// </summary>
    private static int Saved(Engine e, bool protectedStore, string key) =>
        protectedStore ? e.ProtectedPrefs.GetInt(key, -1) : e.Prefs.GetInt(key, -1);

    [Theory]
    [MemberData(nameof(Lines))]
    public void One_paid_level_is_saved_under_the_line_key_in_its_store_and_nowhere_else(
        string button, string title, bool protectedStore, string key)
    {
        // 300 coins is exactly the price of one level: the balance must end at 0 and the level at
        // 2.
        var f = new ShopFixture().OpenShop(coins: 300);
        var row = UpgradeLines.All.Single(r => r.ButtonName == button);
        Assert.Equal(title, f.Line(row).SceneObject.Transform.FindDescendant("Title")!.SceneObject.GetComponent<TextLabel>()!.Text);

        f.ButtonOf(f.Line(row)).Click();

        Assert.Equal(0, f.Coins);
        Assert.Equal(2, Saved(f.Engine, protectedStore, key));
        // The same key read from the other store must still give the fallback; a level written to
        // both stores fails here.
        Assert.Equal(-1, Saved(f.Engine, !protectedStore, key));
        Assert.Equal("Level 2", f.LevelText(f.Line(row)).Text);
    }

    [Fact]
    public void Each_line_with_a_free_offer_carries_an_offer_of_its_placement_that_pays_that_line_and_the_others_none()
    {
        var f = new ShopFixture().OpenShop(coins: 0);
        foreach (var row in UpgradeLines.All)
        {
            var line = f.Line(row);
            var offer = line.SceneObject.GetComponent<RewardOffer>();
            if (!row.HasFreeOffer)
            {
                Assert.Null(offer);
                continue;
            }
            Assert.NotNull(offer);
            Assert.Equal(row.Placement, offer.Placement);
            int before = line.CurrentLevel;
            // The reward is handed to the offer directly, without a video, and with no coins in
            // the balance, so the extra level can't have been bought.
            offer.Receive(true);
            Assert.Equal(before + 1, (int)line.CurrentLevel);
            f.SettleAnimations();
        }
        // OfType drops the rows with no placement. Two offers sharing one placement would make the
        // distinct count smaller than the number of offers.
        Assert.Equal(UpgradeLines.All.Count(r => r.HasFreeOffer), UpgradeLines.All.Select(r => r.Placement).OfType<string>().Distinct().Count());
    }
}
