/*
 * Receives crops at the end of their flight: GoToHames calls AddCropToHames, which lights up the
 * model of that type in the slot numbered by the crop bin's landed count. GoToHames also reads the
 * slot array's length and the sold flag here before it accepts a crop.
 */
using Harvester.Game.Flow;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Harvest;

/// <summary>The storage (the Hames): slots in filling order, each with one child per crop type.</summary>
public sealed partial class HandleCarrotInHames : Component
{
    public SceneObject[] carrotsInHames = [];
    public List<int> cropTypesInHames = new();
    public bool isCarrotsSold;
    public Transform? hames;
    public Transform? sellArea;
    public float carrotSellDuration = 0.3f;
    public int ayniAndaSatilanHavucSayisi = 5;
    public float satilanHavucBuyumesi = 3f;
    public float ziplamaYuksekligi = 5f;

    protected override void Created() => Engine.CropBin.Clear(CropType.Carrot);

    /// <summary>Puts one landed crop into the next free slot.</summary>
    public void AddCropToHames(int cropType)
    {
        int slot = Engine.CropBin.Landed;
        if (slot < carrotsInHames.Length)
        {
            var s = carrotsInHames[slot];
            // Models may not be built yet; without children the slot would fail the range test and
            // show nothing.
            SlotModels.Ensure(s);
            if (cropType >= 0 && cropType < s.ChildCount) s.GetChild(cropType).SetActive(true);
            else Engine.Log.Warning($"Storage slot {slot} has no model for crop type {cropType}.");
        }
        else
        {
            Engine.Log.Warning($"A crop landed with every one of the {carrotsInHames.Length} storage slots full.");
        }
        cropTypesInHames.Add(cropType);
        Engine.CropBin.Landed++;
        // Balances the increment GoToHames makes when it accepts a crop, so it must run even if no
        // slot was free.
        Engine.Level.MagnetActiveCarrotCount--;
    }
}
