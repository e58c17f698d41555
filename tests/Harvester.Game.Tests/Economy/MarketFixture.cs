using System.Numerics;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Vehicle;

namespace Harvester.Game.Tests.Economy;

/// <summary>Level 1 with helpers to fill the storage and move the harvester into and out of places.</summary>
internal sealed class MarketFixture
{
    public MarketFixture(bool developerMode = false)
    {
        World = new GameWorld(developerMode: developerMode);
        World.StartLevel(1);
        Storage = World.Engine.Objects.FindFirst<CropStorage>()!;
        Vehicle = World.Engine.Objects.FindFirst<VehicleController>()!;
    }

    public GameWorld World { get; }
    public CropStorage Storage { get; }
    public VehicleController Vehicle { get; }

    /// <summary>Lands crops in storage as if they had flown in: counted, then put in the next slots.</summary>
    public void Store(int count, int type = CropType.Carrot)
    {
        for (int i = 0; i < count; i++)
        {
            World.Engine.CropBin.Add(type, 1);
            World.Engine.Level.CropsInFlight++;
            Storage.AddCrop(type);
        }
    }

    public Vector3 PositionOf(string objectName) => World.Engine.Objects.FindByName(objectName)!.Transform.Position;

    /// <summary>Puts the harvester at a point; its body makes the physics see the move at the next step.</summary>
    public void Teleport(Vector3 at) => Vehicle.Transform.Position = at;

    public void DriveIntoGrandMarket() => Teleport(PositionOf("Market Zone"));

    public void DriveIntoLocalMarket() => Teleport(PositionOf("Local Market Zone"));

    public void DriveAway() => Teleport(new Vector3(0f, 0f, -30f));

    public int Coins => World.Engine.Wallet.Balance;
}
