/*
 * Checks how a cut crop flies into the storage once a collection sphere reaches it, and what makes
 * the storage refuse it. Each test builds a Stage, which loads a small scene into its own engine
 * and steps it by hand at 0.02 seconds a frame. The order of calls matters: create the crops, arm
 * them, move the sphere onto them, then run frames and read the crop, the bin and level counters
 * and the storage's slots. A crop that the sphere reaches while unarmed is not taken until the
 * sphere has left and come back.
 */
using System.Numerics;
using Harvester.Game.Content;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Platform;
using Harvester.Platform.Hosting;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Tests.Harvest;

/// <summary>The flight of cut crops into storage, on a small stage: a storage, a collection sphere moved by hand, flying crops.</summary>
public class FlightTests
{
    private sealed class Stage
    {
        public readonly Engine Engine;
        public readonly HeadlessHost Host;
        /// <summary>
        /// The scene callback fills this, Sphere and PackingZone while the constructor loads the
        /// scene, so they are set before a test can use the stage.
        /// </summary>
        public CropStorage Storage = null!;
        public SceneObject Sphere = null!;
        public Transform PackingZone = null!;

        public Stage(int slots = 10)
        {
            Engine = new Engine(new EngineOptions { Seed = 1 });
            Engine.Scenes.Add(0, "stage", e =>
            {
                e.CreateObject("counts").AddComponent<CropBinReset>();
                var storageObject = e.CreateObject("storage");
                var slotObjects = new SceneObject[slots];
                for (int i = 0; i < slots; i++)
                {
                    slotObjects[i] = e.CreateObject($"slot {i}", storageObject);
                }
                Storage = storageObject.AddComponent<CropStorage>();
                Storage.Slots = slotObjects;
                var zone = e.CreateObject("packing zone");
                zone.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
                PackingZone = zone.Transform;

                Sphere = e.CreateObject("sphere");
                Sphere.Tag = Tags.Hames;
                // Starts far from the crops, which the tests place between x = 4 and x = 11, so
                // nothing touches the sphere of radius 5 until a test moves it.
                Sphere.Transform.LocalPosition = new Vector3(100f, 0f, 0f);
                var c = Sphere.AddComponent<SphereCollider>();
                c.IsTrigger = true;
                c.Radius = 5f;
            });
            Engine.LoadSceneNow(0);
            // Fixes the frame length at 0.02 seconds, on which the step counts in the tests rest.
            // An error inside a component fails the test.
            Host = new HeadlessHost(Engine, 0.02f) { FailOnComponentError = true };
        }

        /// <summary>
        /// Adds a crop to the scene already loaded, tied to the stage's storage and packing zone.
        /// Its radius of 0.4 and the sphere's 5 mean that the two touch when their centres are
        /// within 5.4 units.
        /// </summary>
        public CropFlight Crop(int type, Vector3 at)
        {
            var o = Engine.CreateObject("flying");
            o.Transform.LocalPosition = at;
            var c = o.AddComponent<SphereCollider>();
            c.IsTrigger = true;
            c.Radius = 0.4f;
            var g = o.AddComponent<CropFlight>();
            g.Type = type;
            g.Storage = Storage;
            g.PackingZone = PackingZone;
            return g;
        }

        public void MoveSphereTo(Vector3 p) => Sphere.Transform.Position = p;

        /// <summary>
        /// 101 frames of 0.02 seconds make 2.02 seconds, one frame more than the two seconds
        /// needed.
        /// </summary>
        public void Arm() => Host.Frames(101); // two seconds at 50 frames a second, one physics step each
    }

    [Fact]
    public void An_accepted_crop_is_counted_at_once_and_lands_after_25_or_26_steps()
    {
        var stage = new Stage();
        var crop = stage.Crop(CropType.Tomato, new Vector3(10f, 0f, 0f));
        stage.Arm();
        Assert.True(crop.IsArmed);

        stage.MoveSphereTo(new Vector3(10f, 0f, 0f));
        stage.Host.Frame(); // the step in which the sphere reaches it
        Assert.True(crop.IsCountIncremented);
        // Acceptance raises the type's count and the number in flight at once, while Landed waits
        // for the end of the flight.
        Assert.Equal(1, stage.Engine.CropBin.CountOf(CropType.Tomato));
        Assert.Equal(1, stage.Engine.Level.CropsInFlight);
        Assert.Equal(0, stage.Engine.CropBin.Landed);

        // The accepting frame is not counted. 25 or 26 steps are 0.5 or 0.52 seconds; the cap of
        // 100 ends the loop when a crop never lands, and the range check then fails.
        int steps = 0;
        while (crop.SceneObject.IsAlive && steps < 100) { stage.Host.Frame(); steps++; }
        Assert.InRange(steps, 25, 26);
        Assert.Equal(1, stage.Engine.CropBin.Landed);
        Assert.Equal(0, stage.Engine.Level.CropsInFlight);
        Assert.Equal(new[] { CropType.Tomato }, stage.Storage.SlotCropTypes);
        Assert.Equal(CropType.Tomato, SlotModels.Shown(stage.Storage.Slots[0]));
    }

    [Fact]
    public void The_flight_arcs_up_to_its_peak_and_ends_at_the_packing_zone()
    {
        var stage = new Stage();
        var crop = stage.Crop(CropType.Carrot, new Vector3(4f, 0f, 0f));
        stage.Arm();
        stage.MoveSphereTo(new Vector3(4f, 0f, 0f));
        stage.Host.Frame();
        float peak = 0f;
        Vector3 last = default;
        while (crop.SceneObject.IsAlive)
        {
            // Read before the frame runs, so that last keeps the final position the crop had while
            // it was still alive.
            last = crop.Transform.Position;
            peak = MathF.Max(peak, last.Y);
            stage.Host.Frame();
        }
        Assert.Equal(8f, peak, 1);                           // packing zone height 3 + 5
        Assert.True(Vector3.Distance(last, stage.PackingZone.Position) < 0.5f);
    }

    [Fact]
    public void A_crop_is_refused_before_arming_and_one_inside_the_sphere_when_armed_waits_for_a_new_entry()
    {
        var stage = new Stage();
        var early = stage.Crop(CropType.Carrot, new Vector3(10f, 0f, 0f));
        stage.Host.Frames(5);
        stage.MoveSphereTo(new Vector3(10f, 0f, 0f)); // enters while unarmed
        // With the 5 frames before, 125 frames or 2.5 seconds have passed, so the crop arms while
        // the sphere is already around it.
        stage.Host.Frames(120);                      // armed meanwhile, still inside
        Assert.True(early.IsArmed);
        Assert.False(early.IsCountIncremented);

        stage.MoveSphereTo(new Vector3(30f, 0f, 0f));
        // The frame between the two moves lets physics see the sphere leave; without it the return
        // would not count as a new entry.
        stage.Host.Frame();
        stage.MoveSphereTo(new Vector3(10f, 0f, 0f));
        stage.Host.Frame();
        Assert.True(early.IsCountIncremented);
    }

    /// <summary>
    /// Each reason blocks the storage in one way only, so a refusal can be put down to that single
    /// condition.
    /// </summary>
    [Theory]
    [InlineData("capacity")]
    [InlineData("selling")]
    [InlineData("storage selling")]
    [InlineData("slots")]
    public void A_crop_is_refused_when_the_storage_cannot_take_it_and_taken_later(string reason)
    {
        var stage = new Stage(slots: 3);
        switch (reason)
        {
            case "capacity": stage.Engine.Level.Capacity = 0; break;
            case "selling": stage.Engine.Level.IsSelling = true; break;
            case "storage selling": stage.Storage.IsSaleRunning = true; break;
            case "slots": stage.Engine.CropBin.Add(CropType.Corn, 3); break; // as many in storage as there are slots
        }
        var crop = stage.Crop(CropType.Carrot, new Vector3(10f, 0f, 0f));
        stage.Arm();
        stage.MoveSphereTo(new Vector3(10f, 0f, 0f));
        stage.Host.Frames(3);
        Assert.False(crop.IsCountIncremented);
        Assert.Equal(0, stage.Engine.CropBin.CountOf(CropType.Carrot));

        // Lifts all four obstacles whichever one was set, then takes the sphere away for a frame
        // and back, which gives the crop a fresh entry.
        stage.Engine.Level.Capacity = 100;
        stage.Engine.Level.IsSelling = false;
        stage.Storage.IsSaleRunning = false;
        stage.Engine.CropBin.Clear(CropType.Corn);
        stage.MoveSphereTo(new Vector3(30f, 0f, 0f));
        stage.Host.Frame();
        stage.MoveSphereTo(new Vector3(10f, 0f, 0f));
        stage.Host.Frame();
        Assert.True(crop.IsCountIncremented);
    }

    [Fact]
    public void Crops_accepted_together_land_in_consecutive_slots()
    {
        var stage = new Stage();
        // Each crop is 1 unit from the point the sphere moves to, well inside its radius, so all
        // three are reached in the same step.
        var crops = new[] { stage.Crop(CropType.Corn, new Vector3(10f, 0f, 1f)), stage.Crop(CropType.Eggplant, new Vector3(10f, 0f, -1f)), stage.Crop(CropType.Corn, new Vector3(11f, 0f, 0f)) };
        stage.Arm();
        stage.MoveSphereTo(new Vector3(10f, 0f, 0f));
        // Leaves room for the accepting frame and a flight of up to 26 steps.
        stage.Host.Frames(40);
        Assert.All(crops, c => Assert.False(c.SceneObject.IsAlive));
        Assert.Equal(3, stage.Engine.CropBin.Landed);
        Assert.Equal(2, stage.Engine.CropBin.CountOf(CropType.Corn));
        // The landing order is left open: each slot's visible model is compared with the type
        // recorded for that slot.
        for (int i = 0; i < 3; i++) Assert.Equal(stage.Storage.SlotCropTypes[i], SlotModels.Shown(stage.Storage.Slots[i]));
    }

    [Fact]
    public void An_unknown_crop_type_flies_and_lands_but_counts_nowhere()
    {
        var stage = new Stage();
        var crop = stage.Crop(7, new Vector3(10f, 0f, 0f));
        stage.Engine.Log.Info("start");
        stage.Arm();
        stage.MoveSphereTo(new Vector3(10f, 0f, 0f));
        stage.Host.Frames(40);
        Assert.False(crop.SceneObject.IsAlive);
        // The unknown type adds nothing to the fill level, yet it still raises Landed and takes up
        // a slot.
        Assert.Equal(0, stage.Engine.CropBin.FillLevel);
        Assert.Equal(1, stage.Engine.CropBin.Landed);
        Assert.Equal(new[] { 7 }, stage.Storage.SlotCropTypes);
        Assert.Equal(0, stage.Engine.Level.CropsInFlight);
    }
}
