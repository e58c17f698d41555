/*
 * Pins down which trigger events a pair raises as its mover passes through, stops or jumps away.
 * Scenes are built with PhysicsScene, movers are driven by a body's velocity, by StepMover or by
 * writing the position, and the logged lines are compared step by step or as one flat list. A pair
 * is remembered between steps, and that memory turns an overlap into enter, stay or leave. Where a
 * test depends on it, the count of remembered pairs is checked too.
 */
using System.Numerics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Physics;

public class TriggerEventTests
{
    // A 1-wide trigger moving 0.5 per step along x through a 1-wide standing trigger at x = 5:
    // they overlap while the mover's centre is within [4, 6].
    private static int StepsUntilDone => 16;

    [Fact]
    public void Body_moving_through_a_trigger_enters_once_stays_while_inside_and_leaves_once()
    {
        var scene = PhysicsScene.Build(s =>
        {
            var mover = s.Object("Blades", new Vector3(0.5f, 0, 0));
            PhysicsScene.Box(mover, Vector3.One);
            PhysicsScene.Body(mover, velocity: new Vector3(25f, 0, 0)); // 0.5 per 0.02 s step
            PhysicsScene.Box(s.Object("Crop", new Vector3(5, 0, 0)), Vector3.One);
        });

        var steps = scene.StepsAndTake(StepsUntilDone);

        // Positions after step k: 0.5 + 0.5k; inside from k = 7 (4.0) to k = 11 (6.0), out at k = 12 (6.5).
        for (int k = 1; k <= StepsUntilDone; k++)
        {
            // Touching counts as overlapping: at k = 7 and k = 11 the centres are exactly 0.5 +
            // 0.5 = 1 apart. The array in the second arm gives the switch its type, which the
            // bracketed lists need in order to compile.
            var expected = k switch
            {
                < 7 => [],
                7 => new[] { "enter Blades<-Crop", "enter Crop<-Blades" },
                <= 11 => ["stay Blades<-Crop", "stay Crop<-Blades"],
                12 => ["leave Blades<-Crop", "leave Crop<-Blades"],
                _ => [],
            };
            // Compares the whole list in order, so an extra event, a missing one or a swapped pair
            // of receivers fails. Lists are counted from 0 and steps from 1, hence k - 1.
            Assert.True(expected.SequenceEqual(steps[k - 1]), $"step {k}: [{string.Join(", ", steps[k - 1])}]");
        }
        Assert.Equal(0, scene.Engine.Physics.TriggerPairCount);
    }

    [Fact]
    public void Trigger_moved_by_code_without_a_body_enters_and_leaves_a_standing_trigger()
    {
        var scene = PhysicsScene.Build(s =>
        {
            var hames = s.Object("Hames", new Vector3(0, 0, 0));
            PhysicsScene.Sphere(hames, 1f);
            hames.AddComponent<StepMover>().PerStep = new Vector3(0, 0, 0.5f);
            PhysicsScene.Box(s.Object("Crop", new Vector3(0, 0, 5)), Vector3.One);
        });

        // The sphere meets the crop between about z = 3.5 and z = 6.5. The first frame does not
        // run the StepMover, so 20 steps make 19 moves and end at z = 9.5, well past it.
        var all = scene.StepsAndTake(20).SelectMany(e => e).ToList();

        Assert.Equal(1, all.Count(l => l == "enter Hames<-Crop"));
        Assert.Equal(1, all.Count(l => l == "enter Crop<-Hames"));
        Assert.Equal(1, all.Count(l => l == "leave Crop<-Hames"));
        // IndexOf gives -1 for a missing line, so this also proves that there was a stay. The next
        // check relies on that, as LastIndexOf would return -1 and pass without one.
        Assert.True(all.IndexOf("enter Crop<-Hames") < all.IndexOf("stay Crop<-Hames"));
        Assert.True(all.LastIndexOf("stay Crop<-Hames") < all.IndexOf("leave Crop<-Hames"));
    }

    [Fact]
    public void Standing_triggers_that_overlap_never_raise_anything()
    {
        // All three shapes overlap one another, but none has a body or is moved by code. With no
        // mover no pair is even recorded, which is why both counters stay at zero.
        var scene = PhysicsScene.Build(s =>
        {
            PhysicsScene.Box(s.Object("Market", Vector3.Zero), new Vector3(10, 2, 10));
            PhysicsScene.Sphere(s.Object("Crop", new Vector3(1, 0, 1)), 0.5f);
            PhysicsScene.Box(s.Object("Crop2", new Vector3(1.2f, 0, 1)), Vector3.One);
        });

        Assert.All(scene.StepsAndTake(10), Assert.Empty);
        Assert.Equal(0, scene.Engine.Physics.TriggerPairCount);
        Assert.Equal(0, scene.Engine.Physics.LastStepMoverCount);
    }

    [Fact]
    public void A_pair_whose_mover_stops_keeps_its_state_until_the_mover_goes_on()
    {
        StepMover? mover = null;
        var scene = PhysicsScene.Build(s =>
        {
            var hames = s.Object("Hames", new Vector3(0, 0, 0));
            PhysicsScene.Sphere(hames, 1f);
            mover = hames.AddComponent<StepMover>();
            mover.PerStep = new Vector3(1, 0, 0);
            PhysicsScene.Box(s.Object("Crop", new Vector3(2, 0, 0)), Vector3.One);
        });

        scene.Step(); // physics-step hooks start after the first frame
        Assert.Contains("enter Crop<-Hames", scene.StepAndTake()); // at x = 1
        mover!.PerStep = Vector3.Zero; // writes the same position: not a move
        // Without a body, a collider that did not move is no mover, so not even stays are raised.
        // The pair must still be kept, or the leave below could not be raised.
        Assert.All(scene.StepsAndTake(5), Assert.Empty);
        Assert.Equal(1, scene.Engine.Physics.TriggerPairCount);

        // Moves the sphere from x = 1 to x = 4, where it spans 3 to 5 and is clear of the crop's
        // 1.5 to 2.5.
        mover.PerStep = new Vector3(3, 0, 0);
        Assert.Contains("leave Crop<-Hames", scene.StepAndTake());
    }

    [Fact]
    public void A_mover_that_jumps_far_away_still_leaves_the_pairs_it_was_in()
    {
        SceneObject? hames = null;
        var scene = PhysicsScene.Build(s =>
        {
            hames = s.Object("Hames", Vector3.Zero);
            PhysicsScene.Sphere(hames, 1f);
            PhysicsScene.Body(hames, kinematic: true);
            PhysicsScene.Box(s.Object("Crop", new Vector3(0.5f, 0, 0)), Vector3.One);
        });
        Assert.Contains("enter Crop<-Hames", scene.StepAndTake());

        // The crop is nowhere near the new position, so a search around the mover cannot find it.
        // The leave has to come from the pair remembered from the step before.
        hames!.Transform.Position = new Vector3(500, 0, 500);

        Assert.Equal(["leave Hames<-Crop", "leave Crop<-Hames"], scene.StepAndTake());
    }
}
