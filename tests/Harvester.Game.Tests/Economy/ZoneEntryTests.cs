using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.Menus;
using Harvester.Game.Vehicle;

namespace Harvester.Game.Tests.Economy;

/// <summary>What enters a zone: only the harvester's own body starts a zone's action, never the collection sphere around it.</summary>
public class ZoneEntryTests
{
    public static TheoryData<string> Zones => new() { "Market Zone", "Local Market Zone", UpgradeStationBuilder.ZoneName, "Finish Zone" };

    /// <summary>Level 1 with crops stored and the local market open and due to sell, so every zone has something to start.</summary>
    private static MarketFixture ReadyLevel()
    {
        var f = new MarketFixture();
        f.Store(30);
        var local = f.World.Engine.Objects.FindFirst<LocalMarket>()!;
        local.ShopPermanentOpen = true;
        local.Timer = 0f;
        f.World.Frames(2);
        return f;
    }

    private static string Started(MarketFixture f)
    {
        var menus = f.World.Engine.Objects.FindFirst<MenuManager>()!;
        var localMenu = f.World.Engine.Objects.FindFirst<LocalMarket>()!.MenuPanel!;
        return (f.World.Engine.Level.IsSelling ? "sale " : "") + (localMenu.ActiveSelf ? "local-menu " : "") +
               (menus.CurrentState != MenuScreen.InGame ? "screen " + menus.CurrentState : "");
    }

    [Theory]
    [MemberData(nameof(Zones))]
    public void The_collection_sphere_alone_in_a_zone_starts_nothing_and_the_harvester_then_does(string zone)
    {
        var f = ReadyLevel();
        var at = f.PositionOf(zone);
        var packer = f.World.Engine.Objects.FindFirst<CollectorFollow>()!;
        packer.IsEnabled = false; // the sphere leaves the harvester behind
        var sphere = f.World.Engine.Objects.FindWithTag(Tags.Hames)!;
        Assert.True(Vector3.Distance(f.Vehicle.Transform.Position, at) > 20f, "the harvester starts far from " + zone);

        sphere.Transform.Position = at;
        f.World.Frames(30);
        Assert.Equal("", Started(f));

        // The same zone reacts to the harvester itself, so the sphere really was inside it.
        f.Teleport(at);
        f.World.Frames(3);
        Assert.NotEqual("", Started(f));
    }

    [Theory]
    [InlineData(5f, 4f)]
    [InlineData(10f, 9f)] // the magnet's sphere
    public void A_harvester_beside_the_grand_market_sells_nothing_though_its_sphere_reaches_in(float radius, float distance)
    {
        var f = new MarketFixture();
        f.Store(30);
        f.World.Engine.Objects.FindWithTag(Tags.Hames)!.GetComponent<Harvester.Platform.Physics.SphereCollider>()!.Radius = radius;
        var zone = f.PositionOf("Market Zone");
        // The harvester stands west of the zone, its centre this far from the zone's edge (half 3.5 wide).
        f.Teleport(zone - new Vector3(3.5f + distance, 0f, 0f));
        f.World.Frames(10);
        Assert.False(f.World.Engine.Level.IsSelling);
        Assert.Equal(30, f.World.Engine.CropBin.FillLevel);

        f.Teleport(zone);
        f.World.Frames(3);
        Assert.True(f.World.Engine.Level.IsSelling);
    }
}
