/*
 * Checks the show that follows a purchase: the card's pop, the stars and caption in the shop, and
 * later a note over the harvester. A test finds the UpgradeFlourish, picks a line by the change it
 * makes and calls Buy directly. Frames then have to run, first for the show to start and then for
 * it to end.
 */
using Harvester.Game.Upgrades;
using Harvester.Platform.Animation;

namespace Harvester.Game.Tests.Upgrades;

public class UpgradeFlourishTests
{
    [Fact]
    public void A_purchase_pops_its_card_bursts_stars_says_what_changed_and_says_it_again_over_the_harvester()
    {
        var f = new ShopFixture().OpenShop(coins: 5000);
        var flourish = f.Engine.Objects.FindFirst<UpgradeFlourish>()!;
        var speed = flourish.Lines.Single(l => l.Row.Change == UpgradeChange.HarvesterSpeed);
        var pop = speed.GetComponent<Animator>()!;
        // The animator may have been triggered before, so one more than this count is expected.
        int pops = pop.TriggerCount;

        speed.Buy();
        f.World.Frames(1);
        Assert.True(flourish.IsShowing);
        Assert.Equal(pops + 1, pop.TriggerCount);
        Assert.Equal("Faster!", flourish.Caption!.Text);
        Assert.True(flourish.Caption.SceneObject.ActiveInHierarchy);
        Assert.All(flourish.Sparks, s => Assert.True(s.SceneObject.ActiveInHierarchy));
        f.World.Frames(80);
        Assert.False(flourish.IsShowing);
        // ActiveSelf shows that each star was switched off itself and is not just hidden with a
        // parent.
        Assert.All(flourish.Sparks, s => Assert.False(s.SceneObject.ActiveSelf));

        // Back in play, the harvester's change shows over it for a moment.
        var note = flourish.HarvesterNote!;
        // The note must wait while the shop is open and appear once play goes on.
        Assert.False(note.IsShowing);
        f.Menus.ContinueToGame(0, false);
        f.World.Frames(1);
        Assert.True(note.IsShowing);
        Assert.Equal("Faster!", note.Text!.Text);
        f.World.Frames(100);
        Assert.False(note.IsShowing);
        Assert.False(note.Text.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_refused_purchase_has_no_flourish()
    {
        var f = new ShopFixture().OpenShop(coins: 0);
        var flourish = f.Engine.Objects.FindFirst<UpgradeFlourish>()!;
        flourish.Lines.Single(l => l.Row.Change == UpgradeChange.BladeRotation).Buy(); // no video for this line: "Not enough coins"
        // Gives a flourish the same single frame to start that the paid purchase needs.
        f.World.Frames(1);
        Assert.False(flourish.IsShowing);
    }
}
