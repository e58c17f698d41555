/*
 * Checks the life of a power-up drop: it is placed at a free point, its shell opens on contact and
 * reveals a pickup, and standing on the pickup opens an offer panel whose buttons take or decline
 * it. Each test sets up a PowerUpsWorld with the level and saved progress that decide which drops
 * appear and whether the offer is free. Tests of the panel go through OpenAndStandOnFirstDrop,
 * which must run before the panel can be read.
 */
using System.Numerics;
using Harvester.Game.PowerUps;
using Harvester.Game.Saving;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;

namespace Harvester.Game.Tests.PowerUps;

public class PowerUpPickupTests
{
    [Fact]
    public void On_the_first_level_special_shells_reveal_their_variants_in_turn_then_nothing_and_open_once()
    {
        var w = new PowerUpsWorld(level: 1);
        var shells = w.All<PowerUpPickupShell>();
        Assert.Equal(3, shells.Count);
        Assert.All(shells, s => Assert.True(s.SpecialPowerUp));
        var distribute = w.Engine.Objects.FindFirst<PowerUpScatter>()!;

        for (int n = 0; n < 3; n++)
        {
            // The shell sits on a child object; its parent is the whole drop, whose children are
            // the variants.
            var drop = shells[n].SceneObject.Parent!;
            w.TouchWithBladesOnly(drop.Transform.Position);
            Assert.True(shells[n].IsChecked);
            // Each special shell reveals the next pair of children: 2 and 3 for the first, 4 and 5
            // for the second, 6 and 7 for the third.
            Assert.Equal([2 + 2 * n, 3 + 2 * n], RevealedChildren(drop));
            w.DriveAway();
        }

        // The first shell again: already open, nothing more.
        w.TouchWithBladesOnly(shells[0].SceneObject.Parent!.Transform.Position);
        w.DriveAway();
        // Still 3 after the repeated touch, so an open shell does not advance the shared count
        // that picks the next variant.
        Assert.Equal(3, distribute.PowerUpCount);

        var fourth = w.Engine.Instantiate(distribute.SpecialPowerUp!, new Vector3(-12f, 0f, 2f));
        w.TouchWithBladesOnly(fourth.Transform.Position);
        Assert.Empty(RevealedChildren(fourth));
        // The fourth shell is counted although it reveals nothing, as the three pairs are used up.
        Assert.Equal(4, distribute.PowerUpCount);
    }

    private static List<int> RevealedChildren(SceneObject drop)
    {
        var shown = new List<int>();
        // Starts at 2 because children 0 and 1 are those an ordinary shell reveals. The indexes
        // come back in ascending order.
        for (int i = 2; i < drop.ChildCount; i++) if (drop.GetChild(i).ActiveSelf) shown.Add(i);
        return shown;
    }

    [Fact]
    public void Elsewhere_one_ordinary_drop_takes_a_point_and_its_shell_reveals_children_0_and_1()
    {
        var w = new PowerUpsWorld(level: 5);
        var shell = Assert.Single(w.All<PowerUpPickupShell>());
        Assert.False(shell.SpecialPowerUp);
        var drop = shell.SceneObject.Parent!;
        // Five points are left after the single drop has taken its own out of the list.
        Assert.Equal(5, w.Engine.Objects.FindFirst<PowerUpScatter>()!.DistributionPoint.Count);

        w.Teleport(drop.Transform.Position);

        Assert.True(drop.GetChild(0).ActiveSelf);
        Assert.True(drop.GetChild(1).ActiveSelf);
    }

    [Fact]
    public void Drops_never_share_a_point_and_placing_stops_when_the_points_run_out()
    {
        var w = new PowerUpsWorld(level: 3);
        var template = w.Engine.Objects.FindFirst<PowerUpScatter>()!;
        var o = w.Engine.CreateObject("More Drops");
        var extra = o.AddComponent<PowerUpScatter>();
        extra.PowerUps = template.PowerUps;
        // Three drops are wanted but only two points are added below, so placing must run out.
        extra.PowerUpCountOnThisLevel = 3;
        for (int i = 0; i < 2; i++)
        {
            var point = w.Engine.CreateObject($"Extra Point {i}");
            point.Transform.Position = new Vector3(-30f + 5f * i, 0f, -30f);
            extra.DistributionPoint.Add(point);
        }
        int before = w.All<PowerUpPickupShell>().Count;

        w.World.Frames(1);

        // Skipping the shells counted before leaves the new ones, which relies on the list giving
        // older shells first.
        var placed = w.All<PowerUpPickupShell>().Skip(before).Select(s => s.SceneObject.Parent!.Transform.Position).ToList();
        Assert.Equal(2, placed.Count);
        Assert.NotEqual(placed[0], placed[1]);
        Assert.Empty(extra.DistributionPoint);
        Assert.Contains(w.World.Log.Messages, m => m.Contains("no point left", StringComparison.Ordinal));
    }

    /// <summary>
    /// The offer is free when firstPowerUp is 0, whatever the level, or when the level is 1 and
    /// cumulativeLevel is 0. The last two rows each break one half of the second condition.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 3, true)]   // a new player's first pickup is free on any level
    [InlineData(1, 1, 0, true)]   // the first level is free until a level has been finished
    [InlineData(1, 1, 1, false)]
    [InlineData(2, 1, 0, false)]
    public void Standing_on_a_pickup_opens_its_panel_with_the_free_take_only_when_the_offer_is_free(int level, int firstPowerUp, int cumulative, bool free)
    {
        var w = new PowerUpsWorld(level: level, firstPowerUp: firstPowerUp, cumulativeLevel: cumulative);
        var pickup = OpenAndStandOnFirstDrop(w);
        var panel = w.OfferPanels.GetChild(pickup.Type);

        Assert.True(pickup.CurrentPowerUp);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(free, panel.GetChild(PowerUpPickup.FreeTakeChild).ActiveSelf);

        w.DriveAway();
        Assert.False(pickup.CurrentPowerUp);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Taking_a_pickup_for_free_grants_it_at_once_removes_the_drop_and_ends_the_free_offers_after_level_1()
    {
        var w = new PowerUpsWorld(level: 4);
        var pickup = OpenAndStandOnFirstDrop(w);
        var drop = pickup.SceneObject.Parent!;
        var panel = w.OfferPanels.GetChild(pickup.Type);

        panel.GetChild(PowerUpPickup.FreeTakeChild).GetComponent<Button>()!.Click();
        w.World.Frames(1);

        // The saved value goes from 0 to 1, which ends the rule that a first pickup is free on any
        // level.
        Assert.Equal(1, w.Engine.Prefs.GetInt(SavedKeys.FirstPowerUp, 0));
        // Compared to one decimal place, because a frame has run since the click and may have
        // taken a little off the 30 seconds.
        Assert.Equal(30f, TimerOf(w.PowerUps, pickup.Type), 1);
        Assert.False(drop.IsAlive);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Closing_the_panel_declines_the_offer_and_removes_only_the_drop_under_the_harvester()
    {
        // A first power-up already taken and two levels finished make this a paid offer, so
        // declining is tested without the free button.
        var w = new PowerUpsWorld(level: 1, firstPowerUp: 1, cumulativeLevel: 2);
        var pickup = OpenAndStandOnFirstDrop(w);
        var drop = pickup.SceneObject.Parent!;
        var others = w.All<PowerUpPickupShell>().Select(s => s.SceneObject.Parent!).Where(d => d != drop).ToList();
        var panel = w.OfferPanels.GetChild(pickup.Type);

        panel.GetChild(2).GetComponent<Button>()!.Click();
        w.World.Frames(1);

        Assert.False(drop.IsAlive);
        // Level 1 places three drops, so two must survive. This also keeps the check after it from
        // passing on an empty list.
        Assert.Equal(2, others.Count);
        Assert.All(others, d => Assert.True(d.IsAlive));
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>Opens the first placed drop with the harvester's body and leaves it standing on the pickup.</summary>
    private static PowerUpPickup OpenAndStandOnFirstDrop(PowerUpsWorld w)
    {
        var drop = w.All<PowerUpPickupShell>()[0].SceneObject.Parent!;
        w.Teleport(drop.Transform.Position);
        var pickups = new List<PowerUpPickup>();
        drop.GetComponentsInChildren(pickups);
        // Fails if the opened drop holds no pickup or several, so callers get one clear pickup to
        // act on.
        return Assert.Single(pickups);
    }

    /// <summary>
    /// Internal because PowerUpRewardTests reads its timers through it too.
    /// </summary>
    internal static float TimerOf(Harvester.Game.PowerUps.PowerUps p, int type) => p.Timers[type];
}
