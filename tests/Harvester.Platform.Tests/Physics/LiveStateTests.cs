/*
 * Checks that physics follows changes made to colliders between steps: enabling, disabling,
 * destroying, resizing, switching between trigger and solid, and copying. Each test changes one
 * property and reads the events of the next step, so the change has to be noticed without anything
 * being moved for it. A pair that ends because a collider is no longer live ends silently, whereas
 * one that ends because both sides turn solid sends leave events. Many tests start from the same
 * scene, a trigger on a resting body over one crop.
 */
using System.Numerics;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Physics;

public class LiveStateTests
{
    /// <summary>A resting body's trigger (a mover on every step) overlapping a crop.</summary>
    private static PhysicsScene RestingBodyOverCrop(out BoxCollider crop, bool cropEnabled = true)
    {
        BoxCollider? c = null;
        var scene = PhysicsScene.Build(s =>
        {
            var blades = s.Object("Blades", Vector3.Zero);
            PhysicsScene.Body(blades);
            PhysicsScene.Box(blades, new Vector3(2, 1, 2));
            // The crop spans x from 0.25 to 0.75, well inside the blades' -1 to 1, so only its
            // live state decides whether there are events.
            c = PhysicsScene.Box(s.Object("Crop", new Vector3(0.5f, 0, 0)), new Vector3(0.5f, 0.5f, 0.5f));
            c.IsEnabled = cropEnabled;
        });
        crop = c!;
        return scene;
    }

    [Fact]
    public void A_collider_enabled_while_overlapping_gets_an_enter_on_the_next_step()
    {
        var scene = RestingBodyOverCrop(out var crop, cropEnabled: false);
        Assert.All(scene.StepsAndTake(2), Assert.Empty);

        crop.IsEnabled = true;

        Assert.Equal(["enter Blades<-Crop", "enter Crop<-Blades"], scene.StepAndTake());
        Assert.Equal(["stay Blades<-Crop", "stay Crop<-Blades"], scene.StepAndTake());
    }

    /// <summary>
    /// Each string picks a branch of the switch in the test below, so the two must be kept in step.
    /// </summary>
    public static TheoryData<string> WaysToLeave => new() { "disable collider", "deactivate object", "destroy object" };

    [Theory]
    [MemberData(nameof(WaysToLeave))]
    public void A_collider_that_stops_being_live_leaves_its_pairs_silently(string how)
    {
        var scene = RestingBodyOverCrop(out var crop);
        // The pair has to exist first, or the silence afterwards would prove nothing.
        Assert.Contains("enter Crop<-Blades", scene.StepAndTake());

        switch (how)
        {
            case "disable collider": crop.IsEnabled = false; break;
            case "deactivate object": crop.SceneObject.SetActive(false); break;
            case "destroy object": scene.Engine.Destroy(crop.SceneObject); break;
        }

        // Destruction takes effect at the end of the frame it is requested in; the next frames are silent.
        if (how == "destroy object") scene.StepAndTake();
        Assert.All(scene.StepsAndTake(3), Assert.Empty);
        // Silence alone could hide a pair that is still stored, so the count checks that it is
        // really gone.
        Assert.Equal(0, scene.Engine.Physics.TriggerPairCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_re_enabled_in_an_overlapping_place_enters_afresh(bool viaObject)
    {
        var scene = RestingBodyOverCrop(out var crop);
        scene.StepAndTake();
        if (viaObject) crop.SceneObject.SetActive(false); else crop.IsEnabled = false;
        // This step lets physics drop the pair while the crop is off; the enter below then belongs
        // to a new pair.
        scene.StepAndTake();

        if (viaObject) crop.SceneObject.SetActive(true); else crop.IsEnabled = true;

        Assert.Equal(["enter Blades<-Crop", "enter Crop<-Blades"], scene.StepAndTake());
    }

    [Theory]
    [InlineData(true)]  // carried by a resting body
    [InlineData(false)] // moved by code on every step, no body
    public void A_growing_sphere_enters_a_crop_only_on_the_step_it_begins_to_overlap(bool withBody)
    {
        SphereCollider? hames = null;
        var scene = PhysicsScene.Build(s =>
        {
            var packer = s.Object("Hames", Vector3.Zero);
            // Either branch keeps the sphere a mover on each step. The body is kinematic and stays
            // put, and the mover without a body creeps by 0.001, too little to change any overlap.
            if (withBody) PhysicsScene.Body(packer, kinematic: true);
            else packer.AddComponent<StepMover>().PerStep = new Vector3(0, 0.001f, 0);
            // Radius 5 holds the crop at 3 but not the far one, whose nearest face is at 7 - 0.25
            // = 6.75. Radius 10 reaches both.
            hames = PhysicsScene.Sphere(packer, 5f);
            PhysicsScene.Box(s.Object("Near", new Vector3(3, 0, 0)), new Vector3(0.5f, 0.5f, 0.5f));
            PhysicsScene.Box(s.Object("Far", new Vector3(0, 0, 7)), new Vector3(0.5f, 0.5f, 0.5f));
        });
        var before = scene.StepsAndTake(2).SelectMany(e => e).ToList();
        Assert.Contains("enter Near<-Hames", before);
        Assert.DoesNotContain("enter Far<-Hames", before);

        hames!.Radius = 10f;
        var grown = scene.StepAndTake();

        // Growing must not restart pairs that already overlap: the near crop stays and only the
        // far one enters.
        Assert.Equal(["stay Hames<-Near", "stay Near<-Hames", "enter Hames<-Far", "enter Far<-Hames"], grown);
        var later = scene.StepsAndTake(3).SelectMany(e => e).ToList();
        Assert.DoesNotContain(later, l => l.StartsWith("enter"));
        Assert.Contains("stay Far<-Hames", later);
    }

    [Fact]
    public void A_standing_sphere_that_grows_is_tested_on_that_step_only()
    {
        SphereCollider? zone = null;
        var scene = PhysicsScene.Build(s =>
        {
            zone = PhysicsScene.Sphere(s.Object("Zone", Vector3.Zero), 1f);
            PhysicsScene.Box(s.Object("Crop", new Vector3(0, 0, 3)), new Vector3(0.5f, 0.5f, 0.5f));
        });
        // This step uses up the first test that new colliders get, so the enter below can only
        // come from the new radius.
        scene.StepAndTake();

        // The crop's nearest face is at 2.75, out of reach for radius 1 and inside radius 4.
        zone!.Radius = 4f;

        Assert.Equal(["enter Zone<-Crop", "enter Crop<-Zone"], scene.StepAndTake());
        // With no body and no movement neither side is a mover, so the overlap brings no stay
        // events after the enter.
        Assert.All(scene.StepsAndTake(3), Assert.Empty);
    }

    [Fact]
    public void Turning_a_trigger_solid_ends_its_trigger_pairs()
    {
        var scene = RestingBodyOverCrop(out var crop);
        var blades = scene.Engine.Objects.FindByName("Blades")!.GetComponent<BoxCollider>()!;
        scene.StepAndTake();

        // Both sides have to turn solid, because a single remaining trigger would keep this a
        // trigger pair.
        blades.IsTrigger = false;
        crop.IsTrigger = false;

        // The old pair is closed before the contact is reported, all within one step.
        Assert.Equal(["leave Blades<-Crop", "leave Crop<-Blades", "contact Blades<-Crop", "contact Crop<-Blades"], scene.StepAndTake());
        Assert.Equal(0, scene.Engine.Physics.TriggerPairCount);
    }

    [Fact]
    public void Live_colliders_are_counted_on_their_objects()
    {
        BoxCollider? a = null;
        SceneObject? o = null;
        var scene = PhysicsScene.Build(s =>
        {
            o = s.Object("Two", Vector3.Zero);
            a = PhysicsScene.Box(o, Vector3.One);
            PhysicsScene.Sphere(o, 1f);
        });
        Assert.Equal(2, o!.ColliderCount);
        a!.IsEnabled = false;
        Assert.Equal(1, o.ColliderCount);
        o.SetActive(false);
        // The sphere is still enabled itself, but an inactive object has no live colliders.
        Assert.Equal(0, o.ColliderCount);
        Assert.Equal(0, scene.Engine.Physics.LiveColliderCount);
    }

    [Fact]
    public void Copies_of_a_live_template_are_colliders_and_bodies_of_their_own()
    {
        SceneObject? template = null, crop = null;
        var scene = PhysicsScene.Build(s =>
        {
            // The template stands 50 away, so any event at the crop must come from the copy.
            template = s.Object("Cutter", new Vector3(50, 0, 0));
            PhysicsScene.Body(template);
            // The position is in world space even with a parent, so the blades sit exactly on the
            // template and the copy's blades land at x 0.5, over the crop.
            PhysicsScene.Box(s.Object("Blades", new Vector3(50, 0, 0), parent: template), Vector3.One);
            crop = s.Object("Crop", Vector3.Zero);
            PhysicsScene.Box(crop, Vector3.One);
        });
        scene.StepAndTake();

        var copy = scene.Engine.Instantiate(template!, new Vector3(0.5f, 0, 0));
        var copiedBlades = copy.GetChild(0).GetComponent<BoxCollider>()!;
        // A copy gets lists of its own; point its recorders at the scene's log.
        copy.GetComponent<EventRecorder>()!.Log = scene.Log;
        copy.GetChild(0).GetComponent<EventRecorder>()!.Log = scene.Log;

        // The copied box must find the copy's body, not the one on the template.
        Assert.Same(copy.GetComponent<Body>(), copiedBlades.AttachedBody);
        Assert.Equal(["enter Blades<-Crop", "enter Cutter(Clone)<-Crop", "enter Crop<-Blades"], scene.StepAndTake());
        // The three colliders are the template's blades, the crop and the copied blades; the two
        // bodies below are the template's and the copy's.
        Assert.Equal(3, scene.Engine.Physics.LiveColliderCount);
        Assert.Equal(2, scene.Engine.Physics.BodyCount);
        // The copy logs as Cutter(Clone), so this text could match only an event sent to the
        // template itself.
        Assert.DoesNotContain(scene.StepAndTake(), l => l.Contains("Cutter<-"));
    }
}
