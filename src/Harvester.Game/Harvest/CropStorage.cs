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

    protected override void Created() => Engine.CropBin.Clear(CropType.Carrot);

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
