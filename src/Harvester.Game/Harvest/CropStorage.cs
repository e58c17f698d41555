using Harvester.Game.State;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>The storage (the Hames): slots in filling order, each with one child per crop type.</summary>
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
            var s = Slots[slot];
            SlotModels.Ensure(s);
            if (cropType >= 0 && cropType < s.ChildCount) s.GetChild(cropType).SetActive(true);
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
