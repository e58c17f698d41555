/*
 * Checks three timed pieces of the level's display by stepping the world a counted number of
 * frames, each 0.02 s long: the coin label, the sell-more offer and the recharge notice. The tests
 * change the wallet or call the component directly, step to just before or after a deadline, and
 * read the visible state or the analytics events.
 */
using Harvester.Game.Economy;
using Harvester.Game.Flow;

namespace Harvester.Game.Tests.Economy;

public class CoinLabelTests
{
    [Fact]
    public void The_label_shows_the_plain_balance_pops_once_per_refresh_and_reports_after_a_quiet_period()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var label = world.Engine.Objects.FindFirst<CoinCounter>()!;
        world.Frames(15);
        Assert.Equal("0", label.Text!.Text);
        // Taken once the label has settled, so later counts are measured from here and pops during
        // the start do not matter.
        int pops = label.Animator!.TriggerCount;

        world.Engine.Wallet.Balance = 1234500;
        // Both changes fall between two frames, so one refresh sees them together and pops once,
        // for 1234500 + 67 = 1234567.
        world.Engine.Wallet.Balance += 67;
        world.Frames(15);
        Assert.Equal(pops + 1, label.Animator.TriggerCount);
        // The label counts up to the new balance, then shows it plainly.
        world.Frames(25);
        Assert.Equal("1234567", label.Text.Text);
        Assert.Equal(pops + 1, label.Animator.TriggerCount);

        // The quiet period counts one frame's time per refresh: 5 s take 250 refreshes of 0.02 s.
        world.Frames(2000);
        // About 2040 frames, or 40 s, have passed since the change without a report, because a
        // refresh comes less often than a frame and 250 of them are needed.
        Assert.DoesNotContain(world.Analytics.Events, e => e.StartsWith("resource"));
        world.Frames(12000);
        Assert.Contains("resource Source Coin 1234567 Coin coin_collected", world.Analytics.Events);
    }

    [Fact]
    public void No_report_without_a_change_from_a_saved_zero()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        world.Frames(3000);
        Assert.DoesNotContain(world.Analytics.Events, e => e.StartsWith("resource"));
    }

    [Fact]
    public void The_sell_more_bonus_counts_down_from_04_59_and_ends_after_300_seconds()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var offer = world.Engine.Objects.FindFirst<SellMoreOffer>()!;
        world.Frames(1);
        // An offer that was not completed leaves the crop value at 3; only a completed one raises
        // it to 4.
        offer.OnComplete(false);
        Assert.Equal(3, world.Engine.Level.CropValue);
        offer.OnComplete(true);
        Assert.Equal(4, world.Engine.Level.CropValue);
        // Two frames take 0.04 s off the 300, and the 299 whole seconds left read as 04:59.
        world.Frames(2);
        Assert.Equal("04:59", offer.TimerText!.Text);
        Assert.False(offer.Button!.Interactable);
        Assert.True(offer.TextFrame!.ActiveSelf);
        Assert.False(offer.AdImage!.ActiveSelf);
        // 50 frames a second for 300 seconds; with the two frames above this ends just past the
        // deadline.
        world.Frames(50 * 300);
        Assert.Equal(3, world.Engine.Level.CropValue);
        Assert.True(offer.Button.Interactable);
        Assert.False(offer.TimerText.IsEnabled);
    }

    [Fact]
    public void The_recharge_notice_hides_itself_3_seconds_after_each_showing()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        // Created inactive, so that each SetActive(true) in the loop is a showing of its own.
        var notice = world.Engine.CreateObject("Recharge Text", active: false);
        notice.AddComponent<RechargeNotice>();
        // The second round shows that the time starts afresh and is not carried over from the
        // first.
        for (int round = 0; round < 2; round++)
        {
            notice.SetActive(true);
            // 149 frames are 2.98 s, still visible; two more make 3.02 s, past the limit.
            world.Frames(149);
            Assert.True(notice.ActiveSelf);
            world.Frames(2);
            Assert.False(notice.ActiveSelf);
        }
    }
}
