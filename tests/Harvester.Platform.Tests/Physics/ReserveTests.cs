using System.Numerics;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Physics;

public class ReserveTests
{
    /// <summary>
    /// A trigger body sweeping a row while the row's small triggers, built inactive as a pool's are, come alive a few
    /// per step and go again: far more than the world's first slots and cells, so without room made up front it grows.
    /// </summary>
    private static (List<string> Log, int[] Slots) Sweep(bool reserve)
    {
        const int count = 1500;
        var spheres = new SphereCollider[count];
        var scene = PhysicsScene.Build(s =>
        {
            var sweeper = s.Object("Sweeper", Vector3.Zero);
            PhysicsScene.Body(sweeper, velocity: new Vector3(50, 0, 0));
            PhysicsScene.Box(sweeper, new Vector3(4, 1, 9));
            for (int i = 0; i < count; i++)
            {
                var o = s.Engine.CreateObject($"Lying {i}", active: false);
                o.Transform.Position = new Vector3(i * 0.1f, 0, (i % 3) * 1.9f);
                o.AddComponent<EventRecorder>().Log = s.Log;
                spheres[i] = PhysicsScene.Sphere(o, 0.4f);
                spheres[i].Layer = 3;
            }
            if (reserve) s.Engine.Physics.Reserve(3, count);
        });
        var slots = new int[count];
        for (int step = 0; step < count / 10; step++)
        {
            for (int k = 0; k < 10; k++) spheres[step * 10 + k].SceneObject.SetActive(true);
            if (step >= 5) for (int k = 0; k < 3; k++) spheres[(step - 5) * 10 + k].SceneObject.SetActive(false);
            scene.Step();
            for (int k = 0; k < 10; k++) slots[step * 10 + k] = spheres[step * 10 + k].PhysicsIndex;
        }
        return (scene.Log, slots);
    }

    [Fact]
    public void Room_made_up_front_for_a_pools_colliders_changes_no_slot_and_no_event()
    {
        var plain = Sweep(reserve: false);
        var reserved = Sweep(reserve: true);

        Assert.Contains(plain.Log, line => line.StartsWith("enter Lying 1400<-", StringComparison.Ordinal));
        Assert.Equal(plain.Slots, reserved.Slots);
        Assert.Equal(plain.Log, reserved.Log);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Room_is_made_only_on_a_layer_that_exists(int layer)
    {
        var scene = PhysicsScene.Build(_ => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Engine.Physics.Reserve(layer, 10));
    }
}
