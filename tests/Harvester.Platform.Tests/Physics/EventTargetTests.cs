/*
 * Checks who receives a trigger event and which body a collider belongs to. An event goes to the
 * object of each collider and also to the parent object carrying the body, but once only when
 * these are the same object. AttachedBody is the link between the two, and it has to follow
 * parenting and the body's enabled state. Most scenes are built at the origin, so parent offsets
 * play no part in the overlaps.
 */
using System.Numerics;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Physics;

public class EventTargetTests
{
    [Fact]
    public void An_event_reaches_both_colliders_objects_and_the_parent_that_carries_the_body()
    {
        BoxCollider? blades = null, crop = null;
        var scene = PhysicsScene.Build(s =>
        {
            var harvester = s.Object("Player", Vector3.Zero);
            PhysicsScene.Body(harvester);
            blades = PhysicsScene.Box(s.Object("Blades", new Vector3(0, 0, 1), parent: harvester), new Vector3(3, 1, 1));
            crop = PhysicsScene.Box(s.Object("Crop", new Vector3(0, 0, 1.5f)), new Vector3(0.5f, 0.5f, 0.5f));
        });

        Assert.Same(blades!.SceneObject.Parent!.GetComponent<Body>(), blades.AttachedBody);
        // The blades end at z 1.5 and the crop begins at 1.25, so they overlap. The crop hears of
        // the blades alone, because the other side is named by its collider and not by the body's
        // object.
        Assert.Equal(["enter Blades<-Crop", "enter Player<-Crop", "enter Crop<-Blades"], scene.StepAndTake());
    }

    [Fact]
    public void A_body_with_its_collider_on_the_same_object_gets_each_event_once()
    {
        var scene = PhysicsScene.Build(s =>
        {
            var harvester = s.Object("Player", Vector3.Zero);
            PhysicsScene.Body(harvester);
            PhysicsScene.Box(harvester, Vector3.One);
            PhysicsScene.Box(s.Object("Finish", Vector3.Zero), new Vector3(4, 4, 4));
        });

        // Player is both collider object and body object here, yet it is told once and not twice.
        Assert.Equal(["enter Player<-Finish", "enter Finish<-Player"], scene.StepAndTake());
    }

    [Fact]
    public void Colliders_carried_by_one_body_never_report_each_other()
    {
        var scene = PhysicsScene.Build(s =>
        {
            var harvester = s.Object("Player", Vector3.Zero);
            PhysicsScene.Body(harvester);
            PhysicsScene.Box(harvester, Vector3.One, trigger: false);
            PhysicsScene.Box(s.Object("Blades", Vector3.Zero, parent: harvester), Vector3.One);
            PhysicsScene.Sphere(s.Object("Magnet", Vector3.Zero, parent: harvester), 2f);
        });

        // The solid box, the trigger box and the sphere all overlap at the origin, so only their
        // shared body keeps them from reporting enter, stay or contact.
        Assert.All(scene.StepsAndTake(3), Assert.Empty);
    }

    [Fact]
    public void The_carrying_body_follows_parenting_and_the_bodys_own_live_state()
    {
        SceneObject? harvester = null, loose = null;
        Body? body = null;
        BoxCollider? box = null;
        PhysicsScene.Build(s =>
        {
            harvester = s.Object("Player", Vector3.Zero);
            body = PhysicsScene.Body(harvester);
            loose = s.Object("Loose", new Vector3(10, 0, 0));
            box = PhysicsScene.Box(loose, Vector3.One);
        });
        Assert.Null(box!.AttachedBody);

        loose!.Transform.SetParent(harvester!.Transform);
        // The new body is seen right after parenting, without a step in between.
        Assert.Same(body, box.AttachedBody);

        body!.IsEnabled = false;
        // A disabled body carries nothing, although the parent link is unchanged.
        Assert.Null(box.AttachedBody);

        body.IsEnabled = true;
        Assert.Same(body, box.AttachedBody);

        loose.Transform.SetParent(null);
        Assert.Null(box.AttachedBody);
    }

    [Fact]
    public void A_collider_parented_under_a_moving_body_is_tested_as_a_mover()
    {
        SceneObject? harvester = null, blades = null;
        var scene = PhysicsScene.Build(s =>
        {
            harvester = s.Object("Player", Vector3.Zero);
            PhysicsScene.Body(harvester, velocity: new Vector3(50, 0, 0)); // 1 per step
            blades = s.Object("Blades", new Vector3(0, 0, 0));
            PhysicsScene.Box(blades, Vector3.One);
            PhysicsScene.Box(s.Object("Crop", new Vector3(5, 0, 0)), Vector3.One);
        });
        // Parenting comes after the scene is built, so the box must become a mover through its new
        // parent instead of keeping the state it was created with.
        blades!.Transform.SetParent(harvester!.Transform);

        // At 1 per step the unit box meets the crop at x 5 between 4 and 6, so eight steps take it
        // in and fully out again.
        var all = scene.StepsAndTake(8).SelectMany(e => e).ToList();

        Assert.Contains("enter Crop<-Blades", all);
        // Player has no collider of its own and gets this event only as the carrier of the blades.
        Assert.Contains("enter Player<-Crop", all);
        Assert.Contains("leave Crop<-Blades", all);
    }
}
