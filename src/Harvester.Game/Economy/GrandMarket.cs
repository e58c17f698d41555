using Harvester.Game.Harvest;
using Harvester.Game.State;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Economy;

/// <summary>The grand market: the harvester driving into it starts a sale of the whole storage (the storage runs it).</summary>
public sealed class GrandMarket : Component, IPhysicsHooks
{
    /// <summary>Where the crops sold here fly to ("CarrotTarget").</summary>
    public Transform? DropPoint;
    /// <summary>The harvester's storage, set by the scene builder.</summary>
    public CropStorage? Storage;

    void IPhysicsHooks.TriggerEntered(Collider other)
    {
        // Only the harvester's own body: the collection sphere around it (radius 5, 10 with the magnet) and
        // its blades reach the zone well before the harvester does, and a sale started from out there
        // would refuse the crops the sphere is collecting.
        if (other.Tag != Tags.Player) return;
        if (Storage is null || Engine.CropBin.AllTypesEmpty || Engine.Level.IsSelling) return;
        Engine.Level.IsGrandMarket = true;
        Engine.Level.SaleDropPoint = DropPoint;
        Storage.SellInGrandMarket();
    }
}
