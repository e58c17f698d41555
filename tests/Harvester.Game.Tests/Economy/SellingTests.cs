/*
 * Covers how stored crops turn into coins: through a sale at the grand or the local market, and
 * through the direct payout when a level advances. A test typically fills the storage with
 * MarketFixture, notes the balance, moves the harvester onto a zone and steps frames until the
 * sale is over. Level.IsSelling is true from the start of a sale until its closing wait ends, so
 * the tests use it to follow progress. The game runs 50 frames a second here, which is how frame
 * counts translate into the times being checked. The coin effects, labels and menu that go with a
 * sale are checked the same way.
 */
using Harvester.Game.Content;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Saving;

namespace Harvester.Game.Tests.Economy;

/// <summary>
/// Crops fill the slots from 0 upwards and a sale sends them off in batches of five from the newest
/// down, so slot 0 leaves in the last batch. A crop pays 3 coins, or 4 during the bonus; the
/// expected sums below follow from that.
/// </summary>
public class SellingTests
{
    [Fact]
    public void The_grand_market_pays_3_coins_a_crop_one_at_a_time_and_empties_the_storage()
    {
        var f = new MarketFixture();
        // Not a multiple of five, so the sale has to cope with a short batch as well.
        f.Store(37);
        int start = f.Coins;
        f.DriveIntoGrandMarket();
        f.World.Frames(2);
        Assert.True(f.World.Engine.Level.IsSelling);
        Assert.True(f.World.Engine.Level.IsGrandMarket);

        // Coins come in crop by crop, never in one lump.
        var seen = new SortedSet<int>();
        int lastBatchFrame = 0;
        // The frame limit makes a sale that never ends fail the assertion below instead of hanging
        // the test.
        for (int frame = 0; frame < 200 && f.World.Engine.Level.IsSelling; frame++)
        {
            f.World.Frames(1);
            seen.Add(f.Coins - start);
            if (f.Storage.Slots[0].Transform.Parent == f.Storage.SellArea && lastBatchFrame == 0) lastBatchFrame = frame;
        }
        Assert.False(f.World.Engine.Level.IsSelling);
        Assert.Equal(111, f.Coins - start);
        // The set holds distinct balances, so more than five of them shows that the 111 coins (37
        // times 3) arrived in steps.
        Assert.True(seen.Count > 5);
        Assert.Equal(0, f.World.Engine.CropBin.FillLevel);
        Assert.Equal(0, f.World.Engine.CropBin.Landed);
        Assert.Empty(f.Storage.SlotCropTypes);
        // Slots are home again, first among the storage's children in order.
        Assert.Same(f.Storage.SlotsRoot, f.Storage.Slots[0].Transform.Parent);
        Assert.Equal(0, f.Storage.Slots[0].Transform.GetSiblingIndex());
        Assert.Equal(36, f.Storage.Slots[36].Transform.GetSiblingIndex());
    }

    [Fact]
    public void The_bin_label_counts_down_as_the_crops_leave_during_a_grand_sale()
    {
        var f = new MarketFixture();
        f.Store(100);
        // Gives the bar time to catch up with the stored crops before its text is read.
        f.World.Frames(15);
        var bar = f.World.Engine.Objects.FindFirst<BinCapacityBar>()!;
        Assert.Equal("100/100", bar.FillText!.Text);
        f.DriveIntoGrandMarket();
        f.World.Frames(2);

        var shown = new List<int>();
        while (f.World.Engine.Level.IsSelling)
        {
            // Takes the number before the slash: "85/100" gives 85.
            shown.Add(int.Parse(bar.FillText.Text.Split('/')[0]));
            f.World.Frames(1);
        }
        // Never up, through many steps between full and empty, and empty before the sale's closing wait ends.
        Assert.All(shown.Zip(shown.Skip(1)), p => Assert.True(p.Second <= p.First, $"{p.First} then {p.Second}"));
        Assert.True(shown.Distinct().Count(c => c is > 0 and < 100) >= 10, string.Join(",", shown.Distinct()));
        // The closing wait after the last batch lasts 1.8 seconds, or 90 frames. More than 50 zero
        // readings mean the label is empty well before the wait is over.
        Assert.True(shown.Count(c => c == 0) > 50, "the bin reads empty once every crop has paid");
        Assert.Equal("0/100", bar.FillText.Text);
    }

    [Theory]
    [InlineData(1, false)] // a new player's level 1: the guide's sell caption says it instead
    [InlineData(2, true)]
    public void A_full_bin_says_so_beside_its_bar_once_and_not_after_the_sale(int level, bool note)
    {
        var world = new GameWorld();
        world.StartLevel(level);
        var storage = world.Engine.Objects.FindFirst<CropStorage>()!;
        var bar = world.Engine.Objects.FindFirst<BinCapacityBar>()!;
        // If the lookup by name gives null, the note is searched for among the descendants of the
        // in-game menu.
        var holder = world.Engine.Objects.FindByName(BinCapacityBar.FullNoteName) ?? world.Engine.Game.LevelParts!.Hud.Menus.Menus[MenuScreen.InGame]!.Transform.FindDescendant(BinCapacityBar.FullNoteName)!.SceneObject;
        world.Frames(15);
        Assert.False(holder.ActiveSelf);
        // Fills up to the level's own Capacity, so the bin is exactly full at either level without
        // a fixed number here.
        for (int i = 0; i < world.Engine.Level.Capacity; i++)
        {
            world.Engine.CropBin.Add(CropType.Carrot, 1);
            world.Engine.Level.CropsInFlight++;
            storage.AddCrop(CropType.Carrot);
        }
        world.Frames(15);
        Assert.Equal(note, holder.ActiveSelf);
        // At level 1 the bar has no note at all, rather than one that is kept hidden.
        Assert.Equal(note, bar.FullNote is not null);
        world.Engine.Objects.FindFirst<Harvester.Game.Vehicle.VehicleController>()!.Transform.Position = world.Engine.Objects.FindByName("Market Zone")!.Transform.Position;
        world.Frames(200);
        Assert.False(holder.ActiveSelf);
    }

    [Fact]
    public void A_sale_raises_an_amount_per_batch_flies_coins_to_the_counter_and_the_counter_counts_up()
    {
        var f = new MarketFixture();
        f.Store(40);
        f.World.Frames(15);
        var floaters = f.World.Engine.Objects.FindFirst<SaleFloaters>()!;
        var counter = f.World.Engine.Objects.FindFirst<CoinCounter>()!;
        int start = f.Coins;
        // A baseline, because the check at the end counts the pops added by this sale.
        int iconPops = floaters.CoinTargetPop!.TriggerCount;
        f.DriveIntoGrandMarket();

        var amounts = new List<string>();
        var labels = new HashSet<string>();
        var wasShown = new bool[floaters.Floaters.Count];
        int mostFloaters = 0, mostCoins = 0;
        for (int frame = 0; frame < 200; frame++)
        {
            f.World.Frames(1);
            for (int i = 0; i < wasShown.Length; i++)
            {
                bool shown = floaters.Floaters[i].SceneObject.ActiveSelf;
                // Reads the text on the frame a floater goes from hidden to shown. Without the
                // comparison with the frame before, an amount would be added again for as long as
                // it stays up, and a reused floater's next amount could not be told apart.
                if (shown && !wasShown[i]) amounts.Add(floaters.Floaters[i].Text);
                wasShown[i] = shown;
            }
            mostFloaters = Math.Max(mostFloaters, floaters.ActiveFloaters);
            mostCoins = Math.Max(mostCoins, floaters.ActiveCoins);
            labels.Add(counter.Text!.Text);
        }
        // Eight batches of five crops at 3 coins, paid a frame apart: gathered into a few amounts that add up.
        Assert.InRange(amounts.Count, 2, 8);
        // The texts carry a plus sign, so "+15" counts as 15. However the batches were gathered,
        // the amounts must add up to 40 crops at 3 coins.
        Assert.Equal(120, amounts.Sum(a => int.Parse(a.TrimStart('+'))));
        // More than one at the same time, so floaters and coins overlap instead of waiting for
        // each other.
        Assert.True(mostFloaters > 1 && mostCoins > 1);
        Assert.Equal(0, floaters.ActiveFloaters);
        Assert.Equal(0, floaters.ActiveCoins);
        Assert.True(floaters.CoinTargetPop!.TriggerCount >= iconPops + 8);
        // The counter went through values between the old and the new balance and ends on the new one.
        Assert.Contains(labels, l => int.Parse(l) > start && int.Parse(l) < start + 120);
        Assert.Equal((start + 120).ToString(), counter.Text!.Text);
    }

    [Fact]
    public void The_storage_is_empty_1_8_seconds_after_the_last_batch()
    {
        var f = new MarketFixture();
        f.Store(10); // two batches of five: sent on two consecutive frames
        f.DriveIntoGrandMarket();
        f.World.Frames(1);
        int frames = 0;
        // Slot 0 moving under SellArea marks the last batch as sent, and the 1.8 seconds are
        // counted from there.
        while (f.Storage.Slots[0].Transform.Parent != f.Storage.SellArea && frames < 20) { f.World.Frames(1); frames++; }
        // The last batch (slots 4..0) has just gone; 1.8 s later at 50 frames a second the sale ends.
        f.World.Frames(89);
        Assert.True(f.World.Engine.Level.IsSelling);
        f.World.Frames(2);
        Assert.False(f.World.Engine.Level.IsSelling);
        Assert.Equal(0, f.World.Engine.CropBin.FillLevel);
    }

    [Fact]
    public void Coins_fly_from_the_market_that_sells_and_only_while_it_sells()
    {
        var f = new MarketFixture();
        var fountains = new List<SaleCoinFountain>();
        f.World.Engine.Objects.FindAll(fountains);
        // Single throws unless there is exactly one fountain of this kind, so the test also fails
        // if a market lacks one or has two.
        var grand = fountains.Single(x => x.GrandMarket);
        var local = fountains.Single(x => !x.GrandMarket);
        f.Store(10);
        f.DriveIntoGrandMarket();
        f.World.Frames(3);
        Assert.True(grand.Coins!.IsPlaying);
        Assert.False(local.Coins!.IsPlaying);
        // Three seconds, enough for two batches and the 1.8-second closing wait.
        f.World.Frames(150);
        Assert.False(grand.Coins.IsPlaying);
    }

    [Fact]
    public void The_dollar_sign_shows_exactly_while_a_sale_runs_also_after_the_market_was_hidden()
    {
        var f = new MarketFixture();
        var level = f.World.Engine.Level;
        var signs = new List<SaleDollarEffect>();
        f.World.Engine.Objects.FindAll(signs);
        Assert.NotEmpty(signs);
        Assert.All(signs, x => Assert.False(x.Dollars!.ActiveSelf));

        // Set directly, with no sale and no frame run in between, so the signs must respond to the
        // change itself rather than to a later update.
        level.IsSelling = true;
        Assert.All(signs, x => Assert.True(x.Dollars!.ActiveSelf));

        var hidden = signs[0].SceneObject;
        hidden.SetActive(false);
        level.IsSelling = false;
        // A hidden sign misses the change and keeps its old state; it catches up when it is shown
        // again.
        Assert.True(signs[0].Dollars!.ActiveSelf);
        hidden.SetActive(true);
        Assert.All(signs, x => Assert.False(x.Dollars!.ActiveSelf));
    }

    [Fact]
    public void Entering_with_an_empty_storage_does_nothing()
    {
        var f = new MarketFixture();
        f.DriveIntoGrandMarket();
        f.World.Frames(5);
        Assert.False(f.World.Engine.Level.IsSelling);
    }

    [Fact]
    public void A_sale_waits_for_crops_still_in_flight_and_sells_them_too()
    {
        var f = new MarketFixture();
        f.Store(5);
        // Counted in the bin but not landed, so the bin's total is seven while the storage holds
        // five.
        f.World.Engine.CropBin.Add(CropType.Corn, 2);   // two more counted and flying
        f.World.Engine.Level.CropsInFlight += 2;
        int start = f.Coins;
        f.DriveIntoGrandMarket();
        f.World.Frames(20);
        Assert.Same(f.Storage.SlotsRoot, f.Storage.Slots[0].Transform.Parent); // nothing sent yet
        f.Storage.AddCrop(CropType.Corn);
        f.Storage.AddCrop(CropType.Corn);
        f.World.Frames(150);
        // All seven crops at 3 coins: the sale held back its first batch until the last two had
        // landed.
        Assert.Equal(21, f.Coins - start);
        Assert.False(f.World.Engine.Level.IsSelling);
    }

    [Fact]
    public void Crops_that_pay_during_the_bonus_pay_4()
    {
        var f = new MarketFixture();
        var bonus = f.World.Engine.Objects.FindFirst<SellMoreOffer>()!;
        f.Store(10);
        // Completing the offer with true raises the level's crop value from 3 to 4. It happens
        // before the sale, so all ten crops pay the higher price.
        bonus.OnComplete(true);
        Assert.Equal(4, f.World.Engine.Level.CropValue);
        int start = f.Coins;
        f.DriveIntoGrandMarket();
        f.World.Frames(150);
        Assert.Equal(40, f.Coins - start);
    }

    [Fact]
    public void The_local_market_at_level_2_sells_the_200_newest_of_250()
    {
        var f = new MarketFixture();
        f.World.Engine.Prefs.SetInt(SavedKeys.MarketLevel, 2);
        var market = f.World.Engine.Objects.FindFirst<LocalMarket>()!;
        // The saved market level changes after the level has started, so the market has to be told
        // to read its amount again.
        market.RefreshCapacity();
        Assert.Equal(200, market.Amount);
        // Tomatoes go in first and take slots 0 to 49, corn takes 50 to 249. Selling the 200
        // newest therefore removes the corn and leaves the tomatoes.
        f.Store(50, CropType.Tomato);
        f.Store(200, CropType.Corn);
        market.ShopPermanentOpen = true;
        // A timer at zero means the market is due to sell as soon as the harvester arrives.
        market.Timer = 0f;
        int start = f.Coins;
        f.DriveIntoLocalMarket();
        f.World.Frames(200);
        Assert.False(f.World.Engine.Level.IsSelling);
        Assert.Equal(600, f.Coins - start);
        Assert.Equal(50, f.World.Engine.CropBin.Landed);
        Assert.Equal(50, f.World.Engine.CropBin.CountOf(CropType.Tomato));
        Assert.Equal(0, f.World.Engine.CropBin.CountOf(CropType.Corn));
        Assert.All(f.Storage.SlotCropTypes, t => Assert.Equal(CropType.Tomato, t));
    }

    [Fact]
    public void The_local_market_cools_down_ten_seconds_and_counts_it_down()
    {
        var f = new MarketFixture();
        var market = f.World.Engine.Objects.FindFirst<LocalMarket>()!;
        market.ShopPermanentOpen = true;
        market.Timer = 0f;
        f.Store(5);
        f.DriveIntoLocalMarket();
        f.World.Frames(2);
        Assert.True(f.World.Engine.Level.IsSelling);
        // Compared with no decimals, since a frame or two has already been taken off the ten
        // seconds.
        Assert.Equal(10f, market.Timer, 0);
        f.World.Frames(20);
        // About 22 frames in, some 9.6 seconds remain; the label drops the fraction and reads 9.
        Assert.Equal("9", market.TimerText!.Text);
        f.Store(3);
        f.World.Frames(400);    // eight seconds more: still cooling down, nothing sold
        Assert.Equal(3, f.World.Engine.CropBin.Landed);
        Assert.Equal("1", market.TimerText.Text);
        f.World.Frames(100);    // the cooldown ends while the menu shows: it sells at once, and cools down again
        Assert.Equal(0, f.World.Engine.CropBin.Landed);
        // The second sale set the timer back to ten less than half a second ago, so it must still
        // be high.
        Assert.True(market.Timer > 7f);
    }

    [Fact]
    public void The_local_farm_menu_closes_a_second_after_leaving_and_does_not_reopen_for_1_5_seconds()
    {
        var f = new MarketFixture();
        var market = f.World.Engine.Objects.FindFirst<LocalMarket>()!;
        f.World.Frames(1);
        f.DriveIntoLocalMarket();
        f.World.Frames(20);
        Assert.True(market.MenuPanel!.ActiveSelf);
        f.DriveAway();
        // 0.8 seconds after leaving the menu is still up; 20 frames later, at 1.2 seconds, it has
        // closed.
        f.World.Frames(40);
        Assert.True(market.MenuPanel.ActiveSelf);
        f.World.Frames(20);
        Assert.False(market.MenuPanel.ActiveSelf);
        Assert.True(market.ShopCooldown);
        // Coming back while ShopCooldown is set must not bring the menu up again.
        f.DriveIntoLocalMarket();
        f.World.Frames(5);
        Assert.False(market.MenuPanel.ActiveSelf);
        f.DriveAway();
        // 2.4 seconds, longer than the 1.5-second block, so the next entry opens the menu.
        f.World.Frames(120);
        Assert.False(market.ShopCooldown);
        f.DriveIntoLocalMarket();
        f.World.Frames(2);
        Assert.True(market.MenuPanel.ActiveSelf);
    }

    [Fact]
    public void A_level_advance_pays_landed_crops_only_and_never_twice()
    {
        var f = new MarketFixture();
        f.Store(40);
        f.World.Engine.CropBin.Add(CropType.Carrot, 3);  // three still flying
        f.World.Engine.Level.CropsInFlight += 3;
        int start = f.Coins;
        f.Storage.InstantSellAll();
        // Paid within the call, with no frame run. The three flying crops earn nothing, yet they
        // leave the bin's count too, which drops to 0.
        Assert.Equal(120, f.Coins - start);
        Assert.Equal(0, f.World.Engine.CropBin.FillLevel);
        Assert.False(f.World.Engine.Level.IsSelling);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_advance_in_the_middle_of_a_sale_pays_each_crop_once(bool grand)
    {
        var f = new MarketFixture();
        f.Store(60);
        int start = f.Coins;
        if (grand)
        {
            f.DriveIntoGrandMarket();
        }
        else
        {
            var market = f.World.Engine.Objects.FindFirst<LocalMarket>()!;
            market.ShopPermanentOpen = true;
            market.Timer = 0f;
            f.DriveIntoLocalMarket();
        }
        f.World.Frames(22); // part of the storage has reached the drop point and paid
        int paidSoFar = f.Coins - start;
        // Proves the advance really falls inside the sale: at least one crop has paid (3) and at
        // least one has not (180 less 3).
        Assert.InRange(paidSoFar, 3, 177);
        var gm = f.World.Engine.Objects.FindFirst<GameManager>()!;
        gm.GoToNextLevel(2);
        // The advance pays just the remainder. Paying the whole storage again would push the total
        // over 180.
        Assert.Equal(180, f.Coins - start);
        f.World.Frames(1); // the frame's save moment, before the next level loads
        Assert.Equal(180 + start, f.World.Engine.ProtectedPrefs.GetInt(SavedKeys.Coin, 0));
    }
}
