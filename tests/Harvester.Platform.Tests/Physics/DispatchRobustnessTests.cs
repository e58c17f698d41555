using System.Numerics;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Physics;

public class DispatchRobustnessTests
{
    private sealed class Thrower : Component, IPhysicsHooks
    {
        void IPhysicsHooks.TriggerEntered(Collider other) => throw new InvalidOperationException("boom");
    }

    /// <summary>Runs an action the first time its object is entered.</summary>
    private sealed class OnEnter : Component, IPhysicsHooks
    {
        public Action<Collider>? Action { get; set; }
        void IPhysicsHooks.TriggerEntered(Collider other)
        {
            var a = Action;
            Action = null;
            a?.Invoke(other);
        }
    }

    /// <summary>A resting body's wide trigger over three crops in a row, all entered on the first step.</summary>
    private static PhysicsScene BladesOverThreeCrops(out SceneObject blades, out List<SceneObject> crops)
    {
        // Out parameters cannot be captured by a lambda, so locals collect the objects and are
        // copied out after Build.
        SceneObject? b = null;
        var list = new List<SceneObject>();
        var scene = PhysicsScene.Build(s =>
        {
            b = s.Object("Blades", Vector3.Zero);
            PhysicsScene.Body(b);
            // The trigger spans x from -2 to 2 and the crops sit at -1, 0 and 1, so all three
            // overlap from the start.
            PhysicsScene.Box(b, new Vector3(4, 1, 1));
            for (int i = 0; i < 3; i++)
            {
                var crop = s.Object($"Crop{i}", new Vector3(i - 1, 0, 0));
                PhysicsScene.Box(crop, new Vector3(0.5f, 0.5f, 0.5f));
                list.Add(crop);
            }
        });
        blades = b!;
        crops = list;
        return scene;
    }

    [Fact]
    public void A_handler_that_throws_is_reported_and_every_other_receiver_still_gets_its_events()
    {
        var scene = BladesOverThreeCrops(out var blades, out var crops);
        crops[0].AddComponent<Thrower>();
        blades.AddComponent<Thrower>();

        var first = scene.StepAndTake();

        Assert.Equal(6, first.Count(l => l.StartsWith("enter")));
        Assert.Equal(4, scene.Engine.Errors.Count); // the blades three times, crop 0 once
        Assert.All(scene.Engine.Errors, e => Assert.Equal("TriggerEntered", e.Where));
        // A failed handler does not undo its pair: all three carry on as stay instead of entering
        // again.
        Assert.Equal(6, scene.StepAndTake().Count(l => l.StartsWith("stay")));
    }

    [Fact]
    public void A_handler_disabling_a_collider_whose_events_are_still_queued_drops_them_silently()
    {
        var scene = BladesOverThreeCrops(out _, out var crops);
        crops[0].AddComponent<OnEnter>().Action = _ =>
        {
            crops[0].GetComponent<BoxCollider>()!.IsEnabled = false; // a cut crop's own volume
            crops[1].GetComponent<BoxCollider>()!.IsEnabled = false; // and one not yet told
        };

        var first = scene.StepAndTake();

        // Crop 1 is missing on both sides because its collider was off before its turn came, and
        // no leave is sent for it. Crop 0 was already being told, so its own enter is still
        // logged.
        Assert.Equal(["enter Blades<-Crop0", "enter Crop0<-Blades", "enter Blades<-Crop2", "enter Crop2<-Blades"], first);
        Assert.Equal(["stay Blades<-Crop2", "stay Crop2<-Blades"], scene.StepAndTake());

        crops[1].GetComponent<BoxCollider>()!.IsEnabled = true;
        // The dropped pair counts as new once its collider is back, while crop 2 simply continues.
        Assert.Equal(["enter Blades<-Crop1", "enter Crop1<-Blades", "stay Blades<-Crop2", "stay Crop2<-Blades"], scene.StepAndTake());
    }

    [Fact]
    public void A_handler_deactivating_the_mover_ends_its_remaining_events_and_its_pairs()
    {
        var scene = BladesOverThreeCrops(out var blades, out var crops);
        crops[0].AddComponent<OnEnter>().Action = _ => blades.SetActive(false);

        Assert.Equal(["enter Blades<-Crop0", "enter Crop0<-Blades"], scene.StepAndTake());
        Assert.Equal(0, scene.Engine.Physics.TriggerPairCount);

        blades.SetActive(true);
        // Deactivation forgot the pairs, so reactivating the mover enters all three crops again, 3
        // * 2 = 6 events.
        Assert.Equal(6, scene.StepAndTake().Count(l => l.StartsWith("enter")));
    }

    [Fact]
    public void A_handler_may_create_and_destroy_many_colliders_during_dispatch()
    {
        var scene = BladesOverThreeCrops(out _, out var crops);
        crops[0].AddComponent<OnEnter>().Action = _ =>
        {
            // The spheres fill x from 0 to 59 and z from 10 to 59, far from the blades, so they
            // grow the collider set during dispatch without adding events.
            for (int i = 0; i < 3000; i++)
            {
                var o = scene.Engine.CreateObject($"Spawned{i}");
                o.Transform.Position = new Vector3(i % 60, 0, 10 + i / 60);
                PhysicsScene.Sphere(o, 0.3f);
            }
            scene.Engine.Destroy(crops[2]);
        };

        var first = scene.StepAndTake();

        // Destroy waits for the end of the frame, so crop 2 still takes part in this step's
        // events.
        Assert.Equal(6, first.Count(l => l.StartsWith("enter")));
        // Crop 2 went at the end of that frame; the spawned field stands clear of the blades.
        Assert.Equal(3000 + 3, scene.Engine.Physics.LiveColliderCount);
        Assert.Equal(4, scene.StepAndTake().Count(l => l.StartsWith("stay")));
        Assert.Equal(2, scene.Engine.Physics.TriggerPairCount);
    }
}
