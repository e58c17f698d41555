using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>The storage (the Hames): slots in filling order, each with one crop model that shows the crop landed there.</summary>
public sealed partial class CropStorage : Component
{
    public SceneObject[] Slots = [];
    public List<int> SlotCropTypes = new();
    public bool IsSaleRunning;
    public Transform? SlotsRoot;
    public Transform? SellArea;
    public float SlotSellSeconds = 0.3f;
    public int SlotsSoldAtOnce = 5;
    public float SoldSlotGrowth = 3f;
    public float SoldSlotJumpHeight = 5f;

    protected override void Created()
    {
        Engine.CropBin.Clear(CropType.Carrot);
        // A sale's parts are made here, so that selling allocates nothing: its routine, the batches' snaps, and
        // room in the tween pools for the slots in flight at once (a batch a frame for a flight's time at 60 frames a second).
        sale = new SaleRun(this);
        _ = SnapWait;
        _ = AfterSaleWait;
        for (int k = 0; k < SnapsMade; k++) snaps.Add(new SlotSnap(this));
        int inFlight = SlotsSoldAtOnce * SnapsMade;
        Engine.Tweens.Reserve(inFlight, inFlight);
        Engine.Routines.Reserve(SnapsMade + 1);
    }

    // The builder gives the slots after the storage is made: the places of sold slots are kept for as many, and
    // the sale area, where sold slots fly, has room for them all.
    protected override void FirstFrame()
    {
        EnsureSaleBuffers(Slots.Length);
        SellArea?.ReserveChildren(SellArea.ChildCount + Slots.Length);
    }

    /// <summary>Puts one landed crop into the next free slot.</summary>
    public void AddCrop(int cropType)
    {
        int slot = Engine.CropBin.Landed;
        if (slot < Slots.Length)
        {
            if (CropType.IsKnown(cropType)) SlotModels.Show(Slots[slot], cropType);
            else Engine.Log.Warning($"Storage slot {slot} has no model for crop type {cropType}.");
        }
        else
        {
            Engine.Log.Warning($"A crop landed with every one of the {Slots.Length} storage slots full.");
        }
        SlotCropTypes.Add(cropType);
        Engine.CropBin.Landed++;
        Engine.Level.CropsInFlight--;
    }
}
