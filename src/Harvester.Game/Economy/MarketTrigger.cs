using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Economy;

/// <summary>The grand market: any body entering it starts a sale of the whole storage (the storage runs it).</summary>
public sealed class MarketTrigger : Component
{
    protected override void TriggerEntered(Collider other)
    {
        if (TotalCropCount.AllTypesEmpty || GameManager.isSelling) return;
        GameManager.isGrandMarket = true;
        GameManager.carrotDestination = Find("CarrotTarget")?.Transform;
        GameManager.isSelling = true;
    }
}
