/*
 * Checks that payment checks run for slots a sale has sent off and for no others, at the grand and
 * the local market alike. It runs two sales of 40 crops in a row and, frame by frame, compares the
 * number of checking payouts with the slots seen under SellArea. After a sale the slots must be
 * back at their recorded places and scale, or the next one would start from the wrong spots.
 */
using System.Numerics;
using Harvester.Game.Economy;

namespace Harvester.Game.Tests.Economy;

public class SlotPayoutTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_slots_a_sale_sends_off_check_their_payment_and_none_between_sales(bool grand)
    {
        var f = new MarketFixture();
        var payouts = f.World.Engine.Objects.FindFirst<SlotPayouts>()!.Payouts;
        var market = f.World.Engine.Objects.FindFirst<LocalMarket>()!;
        market.ShopPermanentOpen = true;
        f.Store(40);
        f.World.Frames(2);
        var home = Enumerable.Range(0, 40).Select(i => f.Storage.Slots[i].Transform.LocalPosition).ToArray();
        var scale = f.Storage.Slots[0].Transform.LocalScale;

        // Two sales in a row: the second runs as the first did, from the slots' own places.
        for (int sale = 0; sale < 2; sale++)
        {
            if (sale == 1) f.Store(40);
            Assert.DoesNotContain(payouts, p => p.IsChecking);
            int start = f.Coins;
            // The first sale leaves the local market cooling down for ten seconds; zeroing the
            // timer makes it due again.
            market.Timer = 0f;
            if (grand) f.DriveIntoGrandMarket();
            else f.DriveIntoLocalMarket();
            for (int frame = 0; frame < 30 && !f.World.Engine.Level.IsSelling; frame++) f.World.Frames(1);
            Assert.True(f.World.Engine.Level.IsSelling, $"sale {sale} did not start");

            // Slots stay in this set after going home, so its size is an upper limit on the
            // payments being checked.
            var sent = new HashSet<int>();
            for (int frame = 0; frame < 300 && f.World.Engine.Level.IsSelling; frame++)
            {
                for (int i = 0; i < f.Storage.Slots.Length; i++)
                {
                    if (f.Storage.Slots[i].Transform.Parent == f.Storage.SellArea) sent.Add(i);
                }
                int checking = payouts.Count(p => p.IsChecking);
                Assert.True(checking <= sent.Count, $"frame {frame}: {checking} payments checked for {sent.Count} slots sent");
                f.World.Frames(1);
            }
            Assert.False(f.World.Engine.Level.IsSelling);
            Assert.Equal(40, sent.Count);
            Assert.Equal(120, f.Coins - start);
            f.World.Frames(1);
            Assert.DoesNotContain(payouts, p => p.IsChecking);
            Assert.Equal(0, f.World.Engine.CropBin.Landed);
            for (int i = 0; i < 40; i++)
            {
                Assert.Same(f.Storage.SlotsRoot, f.Storage.Slots[i].Transform.Parent);
                Assert.Equal(home[i], f.Storage.Slots[i].Transform.LocalPosition);
                Assert.Equal(scale, f.Storage.Slots[i].Transform.LocalScale);
            }
            f.DriveAway();
            // 4.8 seconds away outlast the local menu's closing and its reopening block, so the
            // next entry counts as a new one.
            f.World.Frames(240);
        }
    }
}
