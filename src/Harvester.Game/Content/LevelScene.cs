/*
 * Assembles a playable level in one pass and leaves it reachable through engine.Game.LevelParts.
 * Build first makes the world (ground, hedge, scenery, markets, station), then the harvester,
 * crops, power-ups and screen, and last the camera, sun and online helpers. The builders return
 * objects that Build then links by setting properties on their components, so a step can only move
 * if what it reads already exists. Two collections run through the pass: solids gathers footprints
 * for the vehicle, and occluders gathers what the camera's sight line must handle.
 */
using System.Numerics;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.State;
using Harvester.Game.Vehicle;
using Harvester.Platform;
using Harvester.Platform.Physics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Content;

/// <summary>Builds one level's scene from its level data.</summary>
internal static class LevelScene
{
    public const float GroundMargin = 40f;

    /// <summary>Trailing view: behind and above the harvester, looking down at it.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 13f, -12f);
    /// <summary>
    /// Degrees, with X as the downward pitch. From 13 up and 12 back, a 42 degree pitch meets the
    /// harvester's level about 14.4 ahead of the camera, so the view centres some 2.4 in front of
    /// the harvester. Changing the offset alone shifts that point.
    /// </summary>
    public static readonly Vector3 CameraAngles = new(42f, 0f, 0f);

    public static void Build(Engine engine, LevelData level)
    {
        var start = LevelData.Point(level.Start);
        var market = LevelData.Point(level.Market);

        PhysicsLayers.Configure(engine.Physics);
        engine.Wallet.Load(engine);
        var gameManager = engine.CreateObject("GameManager").AddComponent<GameManager>();
        engine.CreateObject("Crop Count").AddComponent<CropBinReset>();
        // One area feeds the ground, the hedge, the drive bounds and the arrows, which keeps them
        // in agreement about where the level ends.
        var area = PlayArea.Of(level);
        BuildGround(engine, level, area);
        BoundaryBuilder.Build(engine, area, level.Look);
        var occluders = new List<Occluder>();
        // Trees, fences and buildings the harvester stops at or slides along, as at the hedge.
        var solids = new Vehicle.SolidScenery();
        SceneryBuilder.Build(engine, level, occluders, solids);
        var marketZone = MarketBuilder.GrandMarket(engine, market, solids);
        // GrandMarket returns its zone, and the component sits on that same object, which is why
        // the lookup can rely on finding it.
        var grandMarket = marketZone.GetComponent<Economy.GrandMarket>()!;
        gameManager.MarketDropPoint = grandMarket.DropPoint;
        var localMarket = MarketBuilder.LocalMarket(engine, LevelData.Point(level.LocalMarket), solids);
        var finish = MarketBuilder.FinishZone(engine, LevelData.Point(level.Finish));
        var station = UpgradeStationBuilder.Build(engine, level);
        // The buildings carry their occluder on the object above their drive-in zone.
        occluders.Add(marketZone.Parent!.GetComponent<Occluder>()!);
        occluders.Add(localMarket.SceneObject.Parent!.GetComponent<Occluder>()!);
        // The finish zone is its own root object, so its occluder is read directly and not from a
        // parent.
        occluders.Add(finish.GetComponent<Occluder>()!);
        occluders.Add(station.Parent!.GetComponent<Occluder>()!);

        var harvester = HarvesterBuilder.Build(engine, start);
        // The area reaches 14 past the farthest place and the drive bounds lie 5 inside it. With
        // the farthest place at x = 30, the hedge is at 44 and the harvester's centre stops at 39.
        harvester.Vehicle.Bounds = area.DriveBounds;
        harvester.Vehicle.Solids = solids;
        harvester.Vehicle.GameManager = gameManager;
        // The game manager and both markets are given this one storage, so they work on the same
        // bin.
        gameManager.Storage = harvester.Storage;
        var collectionSphere = BuildPacker(engine, start, harvester.Root.Transform);
        localMarket.Storage = harvester.Storage;
        grandMarket.Storage = harvester.Storage;
        var sellArea = engine.CreateObject("Sell Area");
        harvester.Storage.SellArea = sellArea.Transform;
        var crops = FieldBuilder.Build(engine, level, harvester);
        var (powerUps, pickups) = PowerUpsBuilder.Build(engine, level);
        powerUps.Player = harvester.Root;
        powerUps.CuttingEffects = harvester.Effects;
        powerUps.SphereCollider = collectionSphere;
        var hud = HudBuilder.Build(engine, level, gameManager, powerUps, harvester.Vehicle, localMarket,
            new UpgradeShopTargets(gameManager, harvester, localMarket));
        // The pickups were made before the screen existed, so their offer panels can only be
        // linked here.
        foreach (var pickup in pickups) pickup.UI = hud.PowerUpOffers;
        var arrows = ArrowsBuilder.Build(engine, harvester.Root, marketZone, station, finish, area.DriveBounds);
        arrows.CaptionText = hud.Caption;
        // The search includes inactive objects so that a hidden bar is still found. Without an
        // in-game screen the result is null.
        arrows.BinBar = hud.Menus.Menus[MenuScreen.InGame]?.GetComponentInChildren<BinCapacityBar>(includeInactive: true);
        arrows.MenuManager = hud.Menus;
        arrows.GameManager = gameManager;
        localMarket.MenuManager = hud.Menus;
        hud.Menus.LocalMarket = localMarket;
        var shopStop = station.GetComponent<Upgrades.UpgradeStation>()!;
        shopStop.MenuManager = hud.Menus;
        shopStop.PlayerController = harvester.Vehicle;
        shopStop.Player = harvester.Root;
        shopStop.PowerUps = powerUps;
        hud.Menus.Station = shopStop;

        // The camera starts with the same offset and angles that its follow component receives
        // below, so both begin from one pose.
        var camera = SceneParts.Camera(engine, start + CameraOffset, CameraAngles, level.Look.Sky);
        camera.GetComponent<Camera>()!.Horizon = level.Look.Horizon;
        var follow = camera.AddComponent<CameraFollow>();
        follow.Target = harvester.Root.Transform;
        follow.MenuManager = hud.Menus;
        follow.Offset = CameraOffset;
        follow.DefaultEulerAngles = CameraAngles;
        follow.SmoothSpeed = 4f;
        follow.UpgradeCameraPos = market + new Vector3(-8f, 9f, -10f);
        follow.UpgradeCameraAngles = new Vector3(35f, 30f, 0f);
        var sightLine = camera.AddComponent<SightLine>();
        sightLine.Target = harvester.Root.Transform;
        // This copies the entries held at this moment; an occluder added to the local list later
        // would not reach the sight line.
        sightLine.Occluders.AddRange(occluders);
        SceneParts.Sun(engine, level.Look);
        var opener = OnlineServicesParts.Build(engine);
        foreach (var link in hud.Links) link.Opener = opener;
        engine.Game.LevelParts = new LevelParts(gameManager, harvester, crops, collectionSphere, marketZone, localMarket, shopStop, finish, hud, powerUps);
    }

    /// <summary>The packer follows the harvester; its child 0 is the collection sphere.</summary>
    private static SphereCollider BuildPacker(Engine engine, Vector3 start, Transform harvester)
    {
        var packer = engine.CreateObject("Packer");
        packer.Transform.LocalPosition = start;
        packer.AddComponent<CollectorFollow>().Harvester = harvester;
        // The sphere must stay the packer's first child to keep index 0.
        var sphere = engine.CreateObject("Collection Sphere", packer);
        sphere.Tag = Tags.Hames;
        var collider = sphere.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Layer = PhysicsLayers.Collection;
        collider.Radius = 5f;
        collider.Center = new Vector3(0f, 0.5f, 0f);
        return collider;
    }

    private static void BuildGround(Engine engine, LevelData level, PlayArea area)
    {
        // Far past the play area's hedge on every side, so the end of the world never comes into view.
        var size = area.Size + new Vector2(PlayArea.GroundBeyond * 2f);
        // With 150 added on each side, a 60 by 80 area gets ground of 360 by 380. The Y of these
        // flat vectors is the world's Z.
        float width = size.X, depth = size.Y;
        var ground = engine.CreateObject("Ground");
        ground.Tag = Tags.HarvestGround;
        ground.Transform.LocalPosition = new Vector3(area.Centre.X, 0f, area.Centre.Y);
        var collider = ground.AddComponent<BoxCollider>();
        collider.Size = new Vector3(width, 1f, depth);
        // Half the box's thickness below the origin puts its top at height 0, the level on which
        // everything else is placed.
        collider.Center = new Vector3(0f, -0.5f, 0f);
        SceneParts.Block(ground, new Vector3(width, 1f, depth), level.Look.Grass, new Vector3(0f, -0.5f, 0f));

        var field = engine.CreateObject("Field", ground);
        // The field is a child of the ground, so the ground's centre is subtracted to get back to
        // world coordinates. For a depth of 60 and a centre of (5, 40), the local position (-5, 0,
        // -10) lands at world (0, 0, 30).
        field.Transform.LocalPosition = new Vector3(-area.Centre.X, 0f, level.FieldDepth / 2f - area.Centre.Y);
        // The extra 2 leaves a rim of soil 1 wide round the field. The slab's top lies at 0.045,
        // just above the grass, so the two surfaces do not coincide.
        SceneParts.Block(field, new Vector3(level.FieldWidth + 2f, 0.05f, level.FieldDepth + 2f), level.Look.Soil, new Vector3(0f, 0.02f, 0f));
    }
}
