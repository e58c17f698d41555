/*
 * Runs triggers against standing crops to check the event counts, the number of overlap tests and
 * the reuse of collider slots. Both tests build their world through PhysicsScene and advance it
 * one fixed step at a time. The large field counts events per crop in CropCounter, while the small
 * one compares the lines written to the shared log.
 */
using System.Numerics;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Physics;

public class StandingFieldTests
{
    /// <summary>Counts the events a crop receives; the blades tell which crop they cut by its name.</summary>
    private sealed class CropCounter : Component, IPhysicsHooks
    {
        public int Enters, Stays, Leaves;
        void IPhysicsHooks.TriggerEntered(Collider other) => Enters++;
        void IPhysicsHooks.TriggerStaying(Collider other) => Stays++;
        void IPhysicsHooks.TriggerLeft(Collider other) => Leaves++;
    }

    [Fact]
    public void One_mover_through_ten_thousand_standing_crops_touches_exactly_the_crops_in_its_path()
    {
        const int side = 100;
        var crops = new List<CropCounter>();
        var scene = PhysicsScene.Build(s =>
        {
            for (int x = 0; x < side; x++)
            {
                for (int z = 0; z < side; z++)
                {
                    // Created through the engine and not through s.Object, which would add a
                    // recorder and fill the log.
                    var crop = s.Engine.CreateObject($"Crop {x},{z}");
                    crop.Transform.Position = new Vector3(x, 0, z);
                    PhysicsScene.Box(crop, new Vector3(0.4f, 1, 0.4f));
                    // The list is filled x first, then z, and the check below relies on that order
                    // to get x back from the index.
                    crops.Add(crop.AddComponent<CropCounter>());
                }
            }
            // 2.5 wide along x, centred on x = 50: overlaps crops at x = 49, 50, 51 (|dx| < 1.25 + 0.2).
            var harvester = s.Engine.CreateObject("Player");
            harvester.Transform.Position = new Vector3(50, 0, -5);
            PhysicsScene.Body(harvester, velocity: new Vector3(0, 0, 25)); // 0.5 per step
            PhysicsScene.Box(harvester, new Vector3(2.5f, 1, 1));
        });

        int maxTests = 0;
        for (int step = 0; step < 240; step++) // to z = 115: off the far edge
        {
            scene.Step();
            maxTests = Math.Max(maxTests, scene.Engine.Physics.LastStepTestCount);
        }

        for (int i = 0; i < crops.Count; i++)
        {
            int x = i / side;
            bool inPath = x is >= 49 and <= 51;
            var c = crops[i];
            // Along z the two boxes overlap while |dz| < 0.5 + 0.2. At 0.5 per step that lasts
            // several steps, so a crop in the path gets one enter, at least one stay and one
            // leave.
            Assert.True(inPath ? c.Enters == 1 && c.Leaves == 1 && c.Stays >= 1 : c.Enters + c.Stays + c.Leaves == 0, $"{c.Name}: {c.Enters}/{c.Stays}/{c.Leaves}");
        }
        Assert.Equal(0, scene.Engine.Physics.TriggerPairCount);
        Assert.Equal(1, scene.Engine.Physics.LastStepMoverCount);
        // The mover meets only what shares its grid cells, never the field at large.
        Assert.InRange(maxTests, 1, 200);
    }

    [Fact]
    public void Freed_collider_slots_are_reused_without_mixing_up_pairs()
    {
        var crops = new List<SceneObject>();
        SceneObject? harvester = null;
        var scene = PhysicsScene.Build(s =>
        {
            harvester = s.Object("Player", Vector3.Zero);
            PhysicsScene.Body(harvester, kinematic: true);
            PhysicsScene.Sphere(harvester, 3f);
            for (int i = 0; i < 5; i++)
            {
                var crop = s.Object($"Crop{i}", new Vector3(i - 2, 0, 0));
                PhysicsScene.Box(crop, new Vector3(0.2f, 0.2f, 0.2f));
                crops.Add(crop);
            }
        });
        // Five crops overlap the sphere and both sides of a pair record it, which makes ten lines.
        Assert.Equal(10, scene.StepAndTake().Count(l => l.StartsWith("enter")));

        // Two crops go; two new ones take their slots, one of them far away.
        scene.Engine.Destroy(crops[1]);
        scene.Engine.Destroy(crops[3]);
        // This step's events are dropped, so whatever the destroyed crops cause does not mix with
        // the events checked below.
        scene.StepAndTake();
        var far = scene.Object("Far", new Vector3(100, 0, 0));
        PhysicsScene.Box(far, Vector3.One);
        var near = scene.Object("Near", new Vector3(0, 0, 1));
        PhysicsScene.Box(near, Vector3.One);

        var events = scene.StepAndTake();

        Assert.Equal(["enter Player<-Near", "enter Near<-Player"], events.Where(l => l.StartsWith("enter")));
        // Crops 0, 2 and 4 remain. The prefix leaves out the player's own stay lines for the same
        // pairs.
        Assert.Equal(3, events.Count(l => l.StartsWith("stay Crop")));
        Assert.DoesNotContain(events, l => l.Contains("Far") || l.StartsWith("leave"));
        // Three old crops and Near; Far is out of reach at x = 100.
        Assert.Equal(4, scene.Engine.Physics.TriggerPairCount);
    }
}
