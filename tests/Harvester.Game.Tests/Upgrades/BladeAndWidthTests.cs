/*
 * Checks how the strength and width levels change the blades mounted on the harvester. Each shop
 * test builds a ShopFixture, which may write saved levels before the level starts, then presses
 * shop buttons or reports a watched video and reads the scene back. Strength picks which blade set
 * is active, while width stretches that set and the cutting part along X. The pop curve and the
 * width factor are also checked as plain functions, without a scene.
 */
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Saving;
using Harvester.Game.Upgrades;

namespace Harvester.Game.Tests.Upgrades;

public class BladeAndWidthTests
{
    private const float Blade = HarvesterSizes.BladeScale;

    [Fact]
    public void Buying_strength_2_and_3_swaps_the_mounted_set_and_keeps_one_active()
    {
        // 900 coins pay exactly for the first two levels, 300 + 600.
        var f = new ShopFixture().OpenShop(coins: 900);
        var strength = f.Line(UpgradeLines.Strength);
        Assert.True(f.BaseSet.ActiveSelf);

        f.ButtonOf(strength).Click();
        // The pop has to end before the next press, because a press during an upgrade is ignored.
        f.SettleAnimations();
        Assert.False(f.BaseSet.ActiveSelf);
        Assert.True(f.SetOf(2).ActiveSelf);

        f.ButtonOf(strength).Click();
        f.SettleAnimations();
        Assert.False(f.SetOf(2).ActiveSelf);
        Assert.True(f.SetOf(3).ActiveSelf);
        Assert.Equal(1, ActiveSets(f));
    }

    [Theory]
    [InlineData(10, 10)]
    [InlineData(0, 1)]
    [InlineData(-4, 1)]
    [InlineData(57, 10)]
    public void A_saved_strength_mounts_its_set_at_level_start_with_bad_saves_clamped(int saved, int mounted)
    {
        var f = new ShopFixture(e => e.ProtectedPrefs.SetInt(SavedKeys.StrengthLevel, saved));

        Assert.Equal(1, ActiveSets(f));
        // Level 1 is the base set; SetOf starts at level 2 and would ask for child -1 here.
        Assert.True((mounted == 1 ? f.BaseSet : f.SetOf(mounted)).ActiveSelf);

        f.OpenShop(coins: 1_000_000);
        var strength = f.Line(UpgradeLines.Strength);
        // A save of 0 or -4 has to behave as level 1 in the shop too, so it shows the first price,
        // while 57 counts as 10 and shows MAX.
        Assert.Equal(mounted == 10 ? "MAX" : "300", f.CostText(strength).Text);
        Assert.Equal(mounted == 10 ? "" : "Level 1", f.LevelText(strength).Text);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(5, 1.4641f)]
    [InlineData(10, 2.3579477f)]
    [InlineData(0, 1f)]
    [InlineData(99, 2.3579477f)]
    public void The_saved_width_scales_the_mounted_set_and_the_cutting_part_sideways(int saved, float factor)
    {
        // The factor is 1.1 to the power of level - 1, with the level held to 1..10: level 5 gives
        // 1.1^4 = 1.4641, and a save of 99 gives the same 1.1^9 as level 10.
        var f = new ShopFixture(e =>
        {
            e.ProtectedPrefs.SetInt(SavedKeys.WidthLevel, saved);
            e.ProtectedPrefs.SetInt(SavedKeys.StrengthLevel, 4);
        });

        Assert.Equal(Blade * factor, f.SetOf(4).Transform.LocalScale.X, 5);
        Assert.Equal(Blade, f.SetOf(4).Transform.LocalScale.Y, 6);
        Assert.Equal(factor, f.CuttingPart.Transform.LocalScale.X, 5);
        Assert.Equal(1f, f.CuttingPart.Transform.LocalScale.Y, 6);
    }

    [Fact]
    public void The_width_factor_of_level_10_is_1_1_to_the_ninth()
    {
        Assert.Equal(1f, BladeSets.WidthFactor(10f, 0));
        Assert.Equal(2.358f, BladeSets.WidthFactor(10f, 9), 3);
    }

    [Fact]
    public void A_width_purchase_ends_one_step_wider_and_a_later_strength_purchase_keeps_it()
    {
        // Width and strength are priced separately, so each first level costs 300.
        var f = new ShopFixture().OpenShop(coins: 300 + 300);

        f.ButtonOf(f.Line(UpgradeLines.Width)).Click();
        f.SettleAnimations();
        Assert.Equal(1.1f, f.CuttingPart.Transform.LocalScale.X, 5);
        Assert.Equal(Blade * 1.1f, f.BaseSet.Transform.LocalScale.X, 5);
        Assert.Equal(Blade, f.BaseSet.Transform.LocalScale.Y, 6);

        f.ButtonOf(f.Line(UpgradeLines.Strength)).Click();
        f.SettleAnimations();
        // The newly mounted set must take over the width already bought, or the harvester would
        // turn narrow again on a strength purchase.
        Assert.Equal(Blade * 1.1f, f.SetOf(2).Transform.LocalScale.X, 5);
        Assert.Equal(1.1f, f.CuttingPart.Transform.LocalScale.X, 5);
        Assert.False(f.Engine.Level.IsUpgrading);
    }

    [Fact]
    public void A_free_strength_upgrade_swaps_the_blades_without_coins_event_or_purchase_flag()
    {
        var f = new ShopFixture().OpenShop(coins: 50);
        // Level start may already have logged events, so the count is compared with this one and
        // not with zero.
        int events = f.World.Analytics.Events.Count;

        f.Line(UpgradeLines.Strength).AdWatched(true);

        // The blades swap at once, but the busy flag stays up until the pop has finished.
        Assert.True(f.Engine.Level.IsUpgrading);
        Assert.True(f.SetOf(2).ActiveSelf);
        Assert.False(f.BaseSet.ActiveSelf);
        Assert.Equal(50, f.Coins);
        Assert.False(f.Engine.Level.IsUpgradePurchased);
        Assert.Equal(events, f.World.Analytics.Events.Count);
        f.SettleAnimations();
        Assert.False(f.Engine.Level.IsUpgrading);
        Assert.Equal(2, f.Engine.ProtectedPrefs.GetInt(SavedKeys.StrengthLevel, 1));
    }

    [Fact]
    public void The_pop_jumps_half_way_back_when_its_second_half_begins()
    {
        var start = new System.Numerics.Vector3(1f);
        var peak = new System.Numerics.Vector3(2f);
        // With a 0.5 s pop from 1 to 2, the first half climbs to the peak over 0.25 s: 0.125 s
        // gives 1.5 and 0.249 s gives 1.996. At 0.25 s the scale drops to 1.5 and then shrinks to
        // 1 at 0.5 s.
        Assert.Equal(1.5f, PopCurve.ScaleAt(start, peak, start, 0.125f, 0.5f).X, 5);
        Assert.Equal(1.996f, PopCurve.ScaleAt(start, peak, start, 0.249f, 0.5f).X, 2);
        Assert.Equal(1.5f, PopCurve.ScaleAt(start, peak, start, 0.25f, 0.5f).X, 5);
        Assert.Equal(1f, PopCurve.ScaleAt(start, peak, start, 0.5f, 0.5f).X, 5);
    }

    /// <summary>
    /// Counts the base set plus the active children of the container that holds the higher sets, so
    /// a result of 1 means no two sets are mounted together.
    /// </summary>
    private static int ActiveSets(ShopFixture f)
    {
        int active = f.BaseSet.ActiveSelf ? 1 : 0;
        var container = f.Harvester.GetChild(1);
        for (int k = 0; k < container.ChildCount; k++) active += container.GetChild(k).ActiveSelf ? 1 : 0;
        return active;
    }
}
