using System.Numerics;
using Harvester.Game.State;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

// Emptying the storage: the grand market's whole sale, the local market's partial sale, and the instant
// sale at a level advance. The markets call in with the drop point already set; sold slots jump, enlarged,
// to it, and each slot's payment pays there. A sale allocates nothing: its routine, the slots' snaps and
// the saved places are made with the storage and used again, and the tweens are the tween system's pooled ones.
public sealed partial class CropStorage
{
    /// <summary>Starts a grand-market sale of everything in storage.</summary>
    public void SellInGrandMarket()
    {
        IsSaleRunning = true;
        Engine.Level.IsSelling = true;
        Engine.Routines.Run(this, NextSale().Begin(partial: false, amount: 0));
    }

    /// <summary>Starts a local-market sale of at most <paramref name="amount"/> crops, newest first.</summary>
    public void SellInSmallMarket(int amount)
    {
        sentInLocalSale = 0;
        IsSaleRunning = true;
        Engine.Level.IsSelling = true;
        Engine.Routines.Run(this, NextSale().Begin(partial: true, amount));
    }

    private SaleRun? sale;

    // The storage's own sale routine, unless it still runs (a sale cut short by hand and a new one started):
    // then a routine of its own for the new one.
    private SaleRun NextSale()
    {
        sale ??= new SaleRun(this);
        return sale.Busy ? new SaleRun(this) : sale;
    }

    // Where each sold slot sat in the storage, by slot index, for putting it back; as many as the slots.
    private Vector3[] savedPositions = [];
    private Quaternion[] savedRotations = [];

    private void EnsureSaleBuffers(int slots)
    {
        if (savedPositions.Length >= slots) return;
        savedPositions = new Vector3[slots];
        savedRotations = new Quaternion[slots];
    }

    private WaitSeconds? snapWait, afterSaleWait;

    /// <summary>The flight of a sold slot, <see cref="SlotSellSeconds"/>: one wait object for every snap.</summary>
    private WaitSeconds SnapWait => Cached(ref snapWait, SlotSellSeconds);

    /// <summary>How long a sale waits after its last batch before it ends and puts the slots back.</summary>
    private WaitSeconds AfterSaleWait => Cached(ref afterSaleWait, SlotSellSeconds + 1.5f);

    private static WaitSeconds Cached(ref WaitSeconds? wait, float seconds)
    {
        if (wait is null || wait.Seconds != seconds) wait = new WaitSeconds(seconds);
        return wait;
    }

    /// <summary>Sends one slot off: enlarged, jumping and turning upright on its way to the drop point, where it snaps at the end.</summary>
    private void SendSlot(int i, bool snapping, ref SlotSnap? batch)
    {
        var slot = Slots[i].Transform;
        savedPositions[i] = slot.LocalPosition;
        savedRotations[i] = slot.LocalRotation;
        slot.SetParent(SellArea, keepWorldPosition: true);
        slot.LocalScale = new Vector3(SoldSlotGrowth);
        // Only the slots sent off check their payment.
        Engine.Level.ReportSlotSent(i);
        var destination = Engine.Level.SaleDropPoint;
        if (destination is null) return;
        Engine.Tweens.RunJump(slot, destination.Position, SoldSlotJumpHeight, 1, SlotSellSeconds, snapping);
        Engine.Tweens.RunRotateTo(slot, Vector3.Zero, SlotSellSeconds);
        // The slots a batch sends snap together when their flight ends (they wait the same time from the same frame).
        if (batch is null || !batch.Takes(i, destination))
        {
            batch = NextSnap();
            Engine.Routines.Run(this, batch.Begin(i, destination, SnapWait));
        }
    }

    /// <summary>Puts sold slots back in the storage, first among its children in ascending order.</summary>
    private void RestoreSlots(int from, int downTo, Vector3 savedScale)
    {
        for (int idx = from; idx >= downTo; idx--)
        {
            var slot = Slots[idx].Transform;
            slot.SetParent(SlotsRoot, keepWorldPosition: true);
            slot.SetAsFirstSibling();
            slot.LocalScale = savedScale;
            slot.LocalRotation = savedRotations[idx];
            slot.LocalPosition = savedPositions[idx];
        }
    }

    // Crops the running local sale has taken out of the bin: they pay when they reach the drop point.
    private int sentInLocalSale;

    /// <summary>
    /// Pays everything in storage at once (the level is being left), and what a running sale has sent off but not
    /// yet paid. A grand-market sale empties the bin only at its end, so the crops it has paid are still counted
    /// there and are not paid again; a local sale takes each crop out of the bin as it sends it off.
    /// </summary>
    public void InstantSellAll()
    {
        var level = Engine.Level;
        int n = Math.Clamp(Engine.CropBin.Landed, 0, HarvesterSizes.SlotCount);
        int unpaid = level.IsSelling && !level.IsGrandMarket && IsSaleRunning
            ? n + Math.Max(0, sentInLocalSale - level.PaidInSale)
            : Math.Max(0, n - level.LeftBinInSale);
        int paid = Engine.Level.CropValue * unpaid;
        Engine.Game.Reports.SendCoinAmount(paid);
        Engine.Wallet.Add(paid);
        Engine.Level.IsSelling = false;
        Engine.CropBin.ClearTypeCounts();
    }
}
