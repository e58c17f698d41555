using System.Numerics;
using Harvester.Game.Autoplay;
using Harvester.Game.PowerUps;
using Harvester.Game.Vehicle;

namespace Harvester.Game.Tests.Autoplay;

public sealed class DropFetchTests
{
    // Level 21's spot where a seeded soak run stuck: the drop lies just inside the spotting radius beyond a tree,
    // and the way round the tree leads out of the radius, where the sweep's target pulls the harvester back in.
    [Fact]
    public void A_drop_whose_way_round_a_tree_leaves_the_spotting_radius_is_still_fetched_or_given_up()
    {
        var world = new AutoplayWorld(levelsToPlay: 1);
        world.Boot();
        world.StartLevel(21);
        Assert.True(world.RunUntil(() => world.Bot.Task == BotTask.Sweep, 10));
        var vehicle = world.Find<VehicleController>();
        var drop = world.Engine.Objects.FindFirst<PowerUpPickupShell>()!.SceneObject.Parent!;
        drop.Transform.Position = new Vector3(28f, drop.Transform.Position.Y, 21f);
        vehicle.Transform.Position = new Vector3(26.43f, vehicle.Transform.Position.Y, 27.8f);
        vehicle.Transform.Forward = new Vector3(0f, 0f, 1f);
        var start = Flat(vehicle.Transform.Position);
        world.Host.RunFor(10);
        Assert.True(Vector2.Distance(Flat(vehicle.Transform.Position), start) > 3f, "the harvester stood still between the drop and the sweep");
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
