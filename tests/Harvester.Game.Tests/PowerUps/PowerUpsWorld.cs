/*
 * Starts a real level on chosen saved upgrades and gives tests short ways to reach its power-ups,
 * buttons and blade sets. The constructor saves the levels, starts the scene, runs a frame and
 * looks up the two root objects; the other members walk down from those by child index or button
 * name. The indexes mirror the scene's hierarchy, so reordering children there breaks the lookups
 * here.
 */
using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.PowerUps;
using Harvester.Game.Saving;
using Harvester.Game.Vehicle;
using Harvester.Platform;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;
using Harvester.Platform.UI;
using GamePowerUps = Harvester.Game.PowerUps.PowerUps;

namespace Harvester.Game.Tests.PowerUps;

/// <summary>A level with the saved upgrade levels given, and handles on the power-ups and the harvester's blade sets.</summary>
internal sealed class PowerUpsWorld
{
    public PowerUpsWorld(int level = 2, int strengthLevel = 1, int widthLevel = 1, int capacityLevel = 1,
        int firstPowerUp = 0, int cumulativeLevel = 0)
    {
        World = new GameWorld();
        // Saved before StartLevel so that the level comes up with these values. The first-power-up
        // flag goes to the plain Prefs, the upgrade levels to ProtectedPrefs.
        var prefs = World.Engine.ProtectedPrefs;
        prefs.SetInt(SavedKeys.StrengthLevel, strengthLevel);
        prefs.SetInt(SavedKeys.WidthLevel, widthLevel);
        prefs.SetInt(SavedKeys.Capacity, capacityLevel);
        prefs.SetInt(SavedKeys.CumulativeLevel, cumulativeLevel);
        World.Engine.Prefs.SetInt(SavedKeys.FirstPowerUp, firstPowerUp);
        World.StartLevel(level);
        World.Frames(1);
        // Looked up once, after the level's first frame. A test that starts another level through
        // World still holds the objects found here.
        PowerUps = Engine.Objects.FindFirst<GamePowerUps>()!;
        Harvester = Engine.Objects.FindWithTag("Player")!;
    }

    public GameWorld World { get; }
    public Engine Engine => World.Engine;
    public GamePowerUps PowerUps { get; }
    public SceneObject Harvester { get; }

    public SceneObject BaseSet => Harvester.GetChild(0);
    /// <summary>
    /// Containers run from 0 to 8; 8 is the top set that strength mounts.
    /// </summary>
    public SceneObject Set(int container) => Harvester.GetChild(1).GetChild(container);
    public SceneObject TopSet => Set(8);
    public SceneObject CuttingPart => Harvester.GetChild(2);

    public Button ButtonOf(int type) => Engine.Objects.FindByName(PowerUpType.All[type].ButtonName)!.GetComponent<Button>()!;
    public TextLabel LabelOf(int type) => Engine.Objects.FindByName(PowerUpType.All[type].ButtonName)!.GetChild(2).GetComponent<TextLabel>()!;
    public SceneObject RechargeText => PowerUps.RechargeNotice!;

    /// <summary>The one blade set that is mounted.</summary>
    public SceneObject MountedSet()
    {
        var sets = new List<SceneObject> { BaseSet };
        for (int k = 0; k < 9; k++) sets.Add(Set(k));
        var active = sets.Where(s => s.ActiveSelf).ToList();
        // Fails on no active set as well as on two, so each call also checks that exactly one of
        // the ten is mounted.
        Assert.Single(active);
        return active[0];
    }

    /// <summary>Puts the harvester at a point; its body makes the physics see the move at the next step.</summary>
    public void Teleport(Vector3 at)
    {
        Engine.Objects.FindFirst<VehicleController>()!.Transform.Position = at;
        World.Frames(2);
    }

    /// <summary>Places the harvester so that only its blades, not its body, reach <paramref name="at"/>.</summary>
    public void TouchWithBladesOnly(Vector3 at) => Teleport(at - new Vector3(0f, 0f, 3.6f));

    public void DriveAway() => Teleport(new Vector3(0f, 0f, -60f));

    public List<T> All<T>() where T : class
    {
        var list = new List<T>();
        Engine.Objects.FindAll(list);
        return list;
    }

    public SceneObject OfferPanels => Engine.Game.LevelParts!.Hud.PowerUpOffers;
}
