using System.Numerics;
using Harvester.Game.Upgrades;
using Harvester.Game.Vehicle;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Content;

/// <summary>The upgrade station: a drive-in pad with a sign beyond the grand market, in the shop camera's view.</summary>
internal static class UpgradeStationBuilder
{
    public const string ZoneName = "Upgrade Station Zone";
    public const float SideGap = 11f;
    public const float BeyondMarket = 13f;
    public static readonly Vector3 ZoneSize = new(6f, 3f, 6f);

    public static readonly Color Pad = Color.FromBytes(120, 200, 140);
    public static readonly Color Post = Color.FromBytes(90, 90, 100);
    public static readonly Color Board = Color.FromBytes(60, 150, 230);
    public static readonly Color Stripe = Color.FromBytes(255, 214, 110);

    /// <summary>
    /// Where the station stands on a level, from the field's size: right of the field, in line with the grand market's
    /// drive-in zone and beyond it. The gap keeps even a harvester swollen by an upgrade's pop out of the market's zone.
    /// </summary>
    public static Vector3 PlaceOf(LevelData level) => new(level.FieldWidth / 2f + SideGap, 0f, level.FieldDepth / 2f + BeyondMarket);

    /// <summary>Builds the station and returns its drive-in zone.</summary>
    public static SceneObject Build(Engine engine, LevelData level)
    {
        var station = engine.CreateObject("Upgrade Station");
        station.Transform.LocalPosition = PlaceOf(level);
        station.AddComponent<Occluder>();

        var zone = engine.CreateObject(ZoneName, station);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = ZoneSize;
        trigger.Center = new Vector3(0f, ZoneSize.Y / 2f, 0f);
        zone.AddComponent<UpgradeStation>();
        SceneParts.Block(zone, new Vector3(ZoneSize.X, 0.06f, ZoneSize.Z), Pad, new Vector3(0f, 0.03f, 0f)).CastsShadow = false;
        SceneParts.Block(zone, new Vector3(ZoneSize.X - 1.6f, 0.07f, 0.5f), Stripe, new Vector3(0f, 0.04f, 0f)).CastsShadow = false;

        // The sign stands at the pad's far edge so the harvester never drives into it.
        SceneParts.Block(station, new Vector3(0.25f, 3.6f, 0.25f), Post, new Vector3(ZoneSize.X / 2f + 0.8f, 1.8f, 0f));
        SceneParts.Block(station, new Vector3(0.3f, 1.6f, 3.2f), Board, new Vector3(ZoneSize.X / 2f + 0.8f, 3.6f, 0f));
        SceneParts.Block(station, new Vector3(0.34f, 0.35f, 2.4f), Stripe, new Vector3(ZoneSize.X / 2f + 0.8f, 3.6f, 0f));
        return zone;
    }
}
