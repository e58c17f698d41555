using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Game.Menus;
using Harvester.Game.State;
using Harvester.Platform;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Autoplay;

/// <summary>
/// What the bot sees of one level, as a player's eyes would: where the harvester, the crops, the market
/// and the finish zone are, how full the storage is, whether a sale runs and whether the level is done.
/// It reads the world and never changes it.
/// </summary>
internal sealed class LevelView
{
    private readonly Harvest.StandingCrop[] crops;
    private readonly Vector2[] cropPoints;
    private readonly IReadOnlyList<CropTypeCounter> counters;

    private LevelView(Engine engine, int level, LevelParts parts)
    {
        Level = level;
        Game = parts.Game;
        Harvester = parts.Harvester.Root.Transform;
        Solids = parts.Harvester.Vehicle.Solids;
        crops = parts.Crops;
        cropPoints = new Vector2[crops.Length];
        for (int i = 0; i < crops.Length; i++)
        {
            var o = crops[i].SceneObject;
            cropPoints[i] = Flat(o.Transform.Position);
        }
        counters = parts.Hud.CropCounters;
        Menus = Shown(parts.Hud.Menus.SceneObject) is null ? null : parts.Hud.Menus;
        Market = ZoneOf(Shown(parts.GrandMarket)?.GetComponent<BoxCollider>());
        LocalMarket = ZoneOf(Shown(parts.LocalMarket.SceneObject)?.GetComponent<BoxCollider>());
        Station = ZoneOf(Shown(parts.Station.SceneObject)?.GetComponent<BoxCollider>());
        Finish = ZoneOf(Shown(parts.Finish)?.GetComponent<BoxCollider>());
        Field = BoundsOf(cropPoints);
        Reach = ReachOf(engine, parts, crops);
    }

    public int Level { get; }
    public GameManager Game { get; }
    public MenuManager? Menus { get; }
    public Transform Harvester { get; }

    /// <summary>What the harvester cannot drive through (trees, fences, buildings); null where nothing is solid.</summary>
    public Harvester.Game.Vehicle.SolidScenery? Solids { get; }
    public Zone? Market { get; }
    public Zone? Finish { get; }
    public Zone? Station { get; }
    public Zone? LocalMarket { get; }
    public bool ShopIsOpen => Menus is { CurrentState: MenuScreen.Shop };
    public FieldBounds Field { get; }
    public HarvesterReach Reach { get; }
    public int CropCount => crops.Length;

    /// <summary>The current level scene as the bot sees it; null outside a level (splash, start-up).</summary>
    public static LevelView? Read(Engine engine)
    {
        if (!BuildIndex.IsLevel(engine.ActiveSceneIndex)) return null;
        if (engine.Game.LevelParts is not { } parts || Shown(parts.Game.SceneObject) is null || Shown(parts.Harvester.Root) is null) return null;
        return new LevelView(engine, BuildIndex.LevelOf(engine.ActiveSceneIndex), parts);
    }

    /// <summary>A part the player can see and drive to: alive and active.</summary>
    private static SceneObject? Shown(SceneObject o) => o.IsAlive && o.ActiveInHierarchy ? o : null;

    public static Vector2 Flat(Vector3 p) => new(p.X, p.Z);

    public bool IsAlive => Harvester.SceneObject.IsAlive && Game.SceneObject.IsAlive;

    public Vector2 Position => Flat(Harvester.Position);

    public bool IsComplete => Game.IsGameFinished;

    public int Stored => Game.Engine.CropBin.FillLevel;

    public bool IsFull => Game.Engine.CropBin.FillLevel >= Game.Engine.Level.Capacity;

    /// <summary>Crops taken into storage in this level: the level's progress.</summary>
    public int Harvested
    {
        get
        {
            int sum = 0;
            foreach (var c in counters) sum += c.CumulativeCount;
            return sum;
        }
    }

    public bool MapIsOpen => Menus is { CurrentState: MenuScreen.Map };

    /// <summary>Whether a crop cut moments ago (not yet armed) lies within <paramref name="radius"/> of <paramref name="p"/>.</summary>
    public bool FreshCutsNear(Vector2 p, float radius)
    {
        float r2 = radius * radius;
        for (int i = 0; i < crops.Length; i++)
        {
            var crop = crops[i];
            if (!crop.IsHarvested || crop.FlightLanded) continue;
            // Cut this very step, its flying crop not out yet: fresh too.
            if (crop.Flight is { } f && (f.IsArmed || f.IsCountIncremented)) continue;
            if (Vector2.DistanceSquared(cropPoints[i], p) <= r2) return true;
        }
        return false;
    }

    /// <summary>A crop still to be taken: standing, or cut and lying in the field.</summary>
    public bool IsLeft(int crop)
    {
        var c = crops[crop];
        if (!c.IsHarvested) return true;
        if (c.FlightLanded) return false;
        return c.Flight is not { IsCountIncremented: true };
    }

    /// <summary>Whether a crop is standing (the blades take it from any side).</summary>
    public bool IsStanding(int crop) => !crops[crop].IsHarvested;

    /// <summary>Whether a lying crop is armed, so the sphere takes it when it enters.</summary>
    public bool IsArmed(int crop) => crops[crop].FlightLanded || crops[crop].Flight is { IsArmed: true };

    public Vector2 CropAt(int crop) => Flat(crops[crop] is { IsHarvested: true, Flight: { } f } ? f.Transform.Position : crops[crop].Transform.Position);

    public int CountLeft()
    {
        int n = 0;
        for (int i = 0; i < crops.Length; i++) if (IsLeft(i)) n++;
        return n;
    }

    private static Zone? ZoneOf(BoxCollider? box)
    {
        if (box is null) return null;
        box.GetWorldBox(out var centre, out var half, out _);
        return new Zone(Flat(centre), new Vector2(half.X, half.Z));
    }

    private static FieldBounds BoundsOf(Vector2[] points)
    {
        if (points.Length == 0) return new FieldBounds(0f, 0f, 0f, 0f);
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Y);
            maxZ = MathF.Max(maxZ, p.Y);
        }
        return new FieldBounds(minX, maxX, minZ, maxZ);
    }

    /// <summary>Measured from the scene: the active blade set's trigger, the collection sphere, a crop's triggers.</summary>
    private static HarvesterReach ReachOf(Engine engine, LevelParts parts, Harvest.StandingCrop[] crops)
    {
        var harvester = parts.Harvester.Root.Transform;
        float cropHalf = 0.35f, flightRadius = 0.4f;
        if (crops.Length > 0)
        {
            if (crops[0].Collider is BoxCollider cropBox)
            {
                cropBox.GetWorldBox(out _, out var h, out _);
                cropHalf = MathF.Max(h.X, h.Z);
            }
            flightRadius = FlyingCropPool.CatchRadius * FlyingCropPool.Scale;
        }

        float bladeHalf = 1.9f, bladeCentre = 3.55f, bladeDepth = 0.9f;
        // Which of the blade sets is mounted follows the saved strength, so the one active now is looked up.
        var blades = engine.Objects.FindWithTag(Tags.Blades)?.GetComponent<BoxCollider>();
        if (blades is not null)
        {
            blades.GetWorldBox(out var centre, out var half, out _);
            bladeHalf = half.X;
            bladeCentre = harvester.InverseTransformPoint(centre).Z;
            bladeDepth = MathF.Max(half.Y, half.Z);
        }

        float sphere = 5f;
        if (Shown(parts.CollectionSphere.SceneObject) is not null) sphere = parts.CollectionSphere.WorldRadius;

        return new HarvesterReach(bladeHalf + cropHalf, sphere + flightRadius, bladeCentre + bladeDepth + cropHalf, bladeCentre);
    }
}
