using System.Collections;
using System.Numerics;
using Harvester.Game.State;
using Harvester.Platform.Routines;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

// Emptying the storage: the grand market's whole sale, the local market's partial sale, and the instant
// sale at a level advance. The markets call in with the drop point already set; sold slots jump, enlarged,
// to it, and each slot's payment pays there.
public sealed partial class CropStorage
{
    /// <summary>Starts a grand-market sale of everything in storage.</summary>
    public void SellInGrandMarket()
    {
        IsSaleRunning = true;
        Engine.Level.IsSelling = true;
        StartRoutine(SellAll());
    }

    /// <summary>Starts a local-market sale of at most <paramref name="amount"/> crops, newest first.</summary>
    public void SellInSmallMarket(int amount)
    {
        sentInLocalSale = 0;
        IsSaleRunning = true;
        Engine.Level.IsSelling = true;
        StartRoutine(PartialSell(amount));
    }

    private IEnumerator WaitForLandings()
    {
        while (Engine.Level.CropsInFlight > 0)
        {
            Engine.Log.Info("magnet active: " + Engine.Level.CropsInFlight);
            yield return Wait.EndOfFrame;
        }
    }

    public IEnumerator SellAll()
    {
        yield return WaitForLandings();

        int fixedTotalCrop = Engine.CropBin.Landed;
        int i = fixedTotalCrop - 1;
        var savedPositions = new Vector3[fixedTotalCrop];
        var savedRotations = new Quaternion[fixedTotalCrop];
        var savedScale = i >= 0 ? Slots[i].Transform.LocalScale : Vector3.One;

        while (i >= 0)
        {
            for (int n = 0; n < SlotsSoldAtOnce && i >= 0; n++)
            {
                SendSlot(i, savedPositions, savedRotations, snapping: false);
                i--;
            }
            yield return null;
        }

        yield return new WaitSeconds(SlotSellSeconds + 1.5f);

        IsSaleRunning = false;
        SlotCropTypes.Clear();
        Engine.CropBin.Reset();
        RestoreSlots(fixedTotalCrop - 1, 0, savedPositions, savedRotations, savedScale);
        Engine.Level.IsSelling = false;
    }

    public IEnumerator PartialSell(int amount)
    {
        yield return WaitForLandings();

        if (amount >= Engine.CropBin.Landed) amount = Engine.CropBin.Landed;
        int fixedTotalCrop = Engine.CropBin.Landed;
        int i = fixedTotalCrop - 1;
        var savedPositions = new Vector3[fixedTotalCrop];
        var savedRotations = new Quaternion[fixedTotalCrop];
        var savedScale = i >= 0 ? Slots[i].Transform.LocalScale : Vector3.One;
        int last = fixedTotalCrop - amount - 1;

        while (i > last)
        {
            for (int n = 0; n < SlotsSoldAtOnce && i > last; n++)
            {
                SendSlot(i, savedPositions, savedRotations, snapping: true);
                sentInLocalSale++;
                int type = SlotCropTypes[i];
                SlotCropTypes.RemoveAt(i);
                Engine.CropBin.Landed--;
                Engine.CropBin.Add(type, -1);
                i--;
            }
            yield return Wait.EndOfFrame;
        }

        yield return new WaitSeconds(SlotSellSeconds + 1.5f);

        IsSaleRunning = false;
        RestoreSlots(fixedTotalCrop - 1, fixedTotalCrop - amount, savedPositions, savedRotations, savedScale);
        Engine.Level.IsSelling = false;
    }

    /// <summary>Sends one slot off: enlarged, jumping and turning upright on its way to the drop point.</summary>
    private void SendSlot(int i, Vector3[] savedPositions, Quaternion[] savedRotations, bool snapping)
    {
        var slot = Slots[i].Transform;
        savedPositions[i] = slot.LocalPosition;
        savedRotations[i] = slot.LocalRotation;
        slot.SetParent(SellArea, keepWorldPosition: true);
        slot.LocalScale = new Vector3(SoldSlotGrowth);
        var destination = Engine.Level.SaleDropPoint;
        if (destination is null) return;
        Engine.Tweens.Jump(slot, destination.Position, SoldSlotJumpHeight, 1, SlotSellSeconds, snapping);
        Engine.Tweens.RotateTo(slot, Vector3.Zero, SlotSellSeconds);
        StartRoutine(WaitAndSnapObject(slot.SceneObject, destination, SlotSellSeconds));
    }

    /// <summary>Puts sold slots back in the storage, first among its children in ascending order.</summary>
    private void RestoreSlots(int from, int downTo, Vector3[] savedPositions, Quaternion[] savedRotations, Vector3 savedScale)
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

    public IEnumerator WaitAndSnapObject(SceneObject go, Transform target, float duration)
    {
        yield return new WaitSeconds(duration);
        if (go.IsAlive && target.SceneObject.IsAlive) go.Transform.Position = target.Position;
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
