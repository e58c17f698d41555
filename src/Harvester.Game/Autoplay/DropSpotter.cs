using System.Numerics;
using Harvester.Game.PowerUps;
using Harvester.Platform;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Autoplay;

/// <summary>
/// Spots power-up drops near the harvester: a closed crate or box, or a token it revealed. Each drop is
/// driven to once; after that the bot lets it be, whatever its panel offered.
/// </summary>
internal sealed class DropSpotter
{
    // Sized for a level's drops up front: the bot plays every benchmark, and growing these showed in its frames.
    private readonly List<PowerUpPickupShell> shells = new(Room);
    private readonly List<PowerUpPickup> pickups = new(Room);
    private readonly HashSet<SceneObject> visited = new(Room);

    private const int Room = 32;

    public void Forget() => visited.Clear();

    /// <summary>The nearest drop within <paramref name="radius"/> not yet visited; null if none.</summary>
    public Vector2? Nearest(Engine engine, Vector2 at, float radius)
    {
        shells.Clear();
        pickups.Clear();
        // Drops are copies scattered during play and gone once taken: the ones standing now are asked for.
        engine.Objects.FindAll(shells);
        engine.Objects.FindAll(pickups);
        float best = radius * radius;
        Vector2? found = null;
        foreach (var s in shells)
        {
            if (s.IsChecked || s.SceneObject.Parent is not SceneObject drop || visited.Contains(drop)) continue;
            Consider(LevelView.Flat(s.Transform.Position), at, ref best, ref found);
        }
        foreach (var p in pickups)
        {
            if (!p.SceneObject.ActiveInHierarchy || visited.Contains(p.SceneObject)) continue;
            Consider(LevelView.Flat(p.Transform.Position), at, ref best, ref found);
        }
        return found;
    }

    /// <summary>Marks what lies at <paramref name="at"/> as visited: the shells and tokens within reach.</summary>
    public void Visit(Vector2 at, float reach)
    {
        float r2 = reach * reach;
        foreach (var s in shells)
        {
            if (s.SceneObject.Parent is SceneObject drop && Vector2.DistanceSquared(LevelView.Flat(s.Transform.Position), at) <= r2) visited.Add(drop);
        }
        foreach (var p in pickups)
        {
            if (Vector2.DistanceSquared(LevelView.Flat(p.Transform.Position), at) <= r2) visited.Add(p.SceneObject);
        }
    }

    private static void Consider(Vector2 p, Vector2 at, ref float best, ref Vector2? found)
    {
        float d = Vector2.DistanceSquared(p, at);
        if (d > best) return;
        best = d;
        found = p;
    }
}
