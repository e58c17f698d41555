/*
 * Checks that flying crops are built once with the level, lent to cut crops and taken back after
 * landing, and that a loan which has ended cannot be used. The first test drives the harvester
 * through a level; the next three lend crops directly, force the landed state and run a frame so
 * that the pool takes them back. The last test stands apart: it builds the same small field with
 * one shared look component and with components per crop, and compares the sizes, rotations and
 * random numbers that result.
 */
using System.Numerics;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Hosting;
using Harvester.Platform.Pooling;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Tests.Harvest;

public class FlyingCropPoolTests
{
    [Fact]
    public void Flying_crops_are_built_with_the_level_and_landed_ones_lent_again_to_later_cuts()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var engine = world.Engine;
        // Raised so that the bin does not fill up and refuse crops, since a flying crop goes back
        // to the pool only after landing.
        world.Engine.Level.Capacity = 1000;
        var pool = engine.Objects.FindFirst<FlyingCropPool>()!;
        var crops = new List<Harvester.Game.Harvest.StandingCrop>();
        engine.Objects.FindAll(crops);
        // One per crop, built before play: a full bin can leave every cut crop lying with its flying crop.
        Assert.Equal(crops.Count, pool.Built);
        Assert.Equal(crops.Count, pool.Waiting);

        // Holds each distinct object ever lent. Were none reused, every cut would need its own
        // object; fewer objects than cuts proves reuse.
        var seen = new HashSet<SceneObject>();
        var keys = engine.Input.Keyboard;
        var harvester = engine.Objects.FindWithTag(Tags.Player)!.Transform;
        float startX = harvester.Position.X;
        // Passes 0 and 2 hold w, passes 1 and 3 hold s. After 150 frames of driving, 60 frames
        // without a key give crops in the air time to land.
        for (int pass = 0; pass < 4; pass++)
        {
            string key = pass % 2 == 0 ? "w" : "s";
            // The second lane is beside the first: its cuts come after the first lane's crops have landed.
            if (pass == 2) harvester.Position = harvester.Position with { X = startX - 3.5f };
            keys.SetKey(key, true);
            for (int f = 0; f < 150; f++)
            {
                world.Frames(1);
                // Sampled after each frame, because a crop's Flight is null again once it has
                // landed and a look at the end would miss those.
                foreach (var c in crops) if (c.Flight is { } flight) seen.Add(flight.SceneObject);
            }
            keys.SetKey(key, false);
            world.Frames(60);
        }

        int cut = crops.Count(c => c.IsHarvested);
        int landed = crops.Count(c => c.FlightLanded);
        Assert.True(landed > 0, "no crop landed");
        Assert.Equal(world.Engine.CropBin.Landed, landed);
        Assert.Equal(crops.Count, pool.Built); // play built none
        Assert.True(seen.Count < cut, $"{seen.Count} flying crops lent for {cut} cuts: none was reused");
        Assert.All(seen, o => Assert.False(o.IsDestroyed));
        // A landed crop has given its flying crop back; one still out is its child 1, in the air or waiting.
        foreach (var c in crops.Where(c => c.FlightLanded)) Assert.Null(c.Flight);
        foreach (var c in crops.Where(c => c.Flight is not null)) Assert.Same(c.Flight!.Transform, c.Transform.GetChild(1));
        // The books must balance: each flying crop built is either waiting in the pool or held by
        // exactly one standing crop.
        Assert.Equal(pool.Built, pool.Waiting + crops.Count(c => c.Flight is not null));
    }

    [Fact]
    public void A_reused_flying_crop_starts_unarmed_and_uncounted_in_its_new_crops_type()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var engine = world.Engine;
        var pool = engine.Objects.FindFirst<FlyingCropPool>()!;
        var crops = new List<Harvester.Game.Harvest.StandingCrop>();
        engine.Objects.FindAll(crops);
        // The first and last crop of one type serve as two borrowers, so the flying crop passes
        // from one to the other.
        var first = crops.First(c => c.Type == 2);
        var second = crops.Last(c => c.Type == 2);

        int waiting = pool.Waiting;
        var flight = pool.Lend(first);
        // Dirties the state of the loan on purpose, so that the checks after the second Lend fail
        // if anything is carried over.
        flight.IsArmed = flight.IsCountIncremented = flight.IsInFlight = true;
        flight.Timer = 0.7f;
        // Land it by hand: it goes back at the end of the frame.
        first.Flight = null;
        first.FlightLanded = true;
        engine.Retire(flight.SceneObject);
        // The flag is private, so it is set through reflection by name. Renaming the field still
        // compiles, but GetField then returns null and the test fails when it runs.
        typeof(CropFlight).GetField("landed", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(flight, true);
        world.Frames(1);
        Assert.False(flight.SceneObject.ActiveSelf);
        Assert.Equal(waiting, pool.Waiting);

        var again = pool.Lend(second);
        // Other flying crops are waiting too, so this also relies on the pool lending the one
        // returned last.
        Assert.Same(flight, again);
        Assert.Same(second.Transform, again.Transform.Parent);
        Assert.Equal(FlyingCropPool.StartPosition, again.Transform.LocalPosition);
        Assert.False(again.IsArmed || again.IsCountIncremented || again.IsInFlight);
        Assert.Equal(0f, again.Timer);
        Assert.Equal(2, again.Type);
        world.Frames(101); // armed 2 seconds after it was lent
        Assert.True(again.IsArmed);
    }

    /// <summary>Lands a lent flying crop by hand; it goes back to the pool at the end of the next frame.</summary>
    private static void LandByHand(GameWorld world, CropFlight flight)
    {
        // The object is retired and marked as landed before the frame that returns it. The
        // borrower's Flight is left alone here, which is what lets a test create a stale loan.
        world.Engine.Retire(flight.SceneObject);
        typeof(CropFlight).GetField("landed", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(flight, true);
        world.Frames(1);
    }

    /// <summary>Reads its crop's flying crop every frame, as the bot's view of the field does.</summary>
    private sealed class FlightReader : Component
    {
        public Harvester.Game.Harvest.StandingCrop? Crop;

        /// <summary>
        /// The read itself is the point: the Flight getter throws on an ended loan, while a missing
        /// crop or flight does nothing.
        /// </summary>
        protected override void Frame() => _ = Crop?.Flight?.IsArmed;
    }

    [Fact]
    public void A_crop_that_keeps_its_flying_crop_after_it_went_back_to_the_pool_fails_at_its_next_use()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var engine = world.Engine;
        var pool = engine.Objects.FindFirst<FlyingCropPool>()!;
        var crops = new List<Harvester.Game.Harvest.StandingCrop>();
        engine.Objects.FindAll(crops);
        var first = crops.First(c => c.Type == 2);
        var second = crops.Last(c => c.Type == 2);

        var flight = pool.Lend(first);
        Assert.Same(flight, first.Flight);
        // Back in the pool without the crop being told (its back-pointer lost, say), then lent to another crop.
        LandByHand(world, flight);
        // At this point the flying crop is waiting in the pool, lent to nobody, and the old
        // borrower's read already fails.
        Assert.Throws<StaleLoanException>(() => first.Flight);
        Assert.Same(flight, pool.Lend(second));
        Assert.Same(flight, second.Flight);
        // The object is in use again, but by the second crop. The check follows the loan and not
        // the object, so the first crop cannot reach a flight that now belongs to another.
        var stale = Assert.Throws<StaleLoanException>(() => first.Flight);
        Assert.Contains("loan that has ended", stale.Message);

        // Inside the frame, such a use is a component error: under the headless host it fails the run.
        engine.CreateObject("reader").AddComponent<FlightReader>().Crop = first;
        // A direct read throws StaleLoanException; thrown from a component's frame, it surfaces as
        // ComponentFailureException with the original text still in its message.
        var failure = Assert.Throws<ComponentFailureException>(() => world.Frames(2));
        Assert.Contains("loan that has ended", failure.Message);
    }

    [Fact]
    public void A_flying_crop_that_comes_back_twice_is_refused_so_it_is_never_lent_to_two_crops()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var engine = world.Engine;
        var pool = engine.Objects.FindFirst<FlyingCropPool>()!;
        var crop = engine.Objects.FindFirst<Harvester.Game.Harvest.StandingCrop>()!;
        var flight = pool.Lend(crop);
        LandByHand(world, flight);
        // Taken after the proper return, so the last check shows that the refused second return
        // did not add the crop again.
        int waiting = pool.Waiting;

        var twice = Assert.Throws<InvalidOperationException>(() => pool.Returned(flight));
        Assert.Contains("without being lent out", twice.Message);
        Assert.Equal(waiting, pool.Waiting);
    }

    [Fact]
    public void The_fields_look_draws_what_a_component_per_crop_would()
    {
        // Builds 20 crops in a fresh engine. Both variants use seed 5 and the same size range, 0.8
        // to 1.25, so only the way the looks are applied differs.
        static Engine Field(bool batched)
        {
            var engine = new Engine(new EngineOptions { Log = new MemoryLog(), Seed = 5 });
            engine.Scenes.Add(0, "field", e =>
            {
                CropFieldLooks? looks = batched ? e.CreateObject("Crops").AddComponent<CropFieldLooks>() : null;
                var crops = new List<Transform>();
                var models = new List<Transform>();
                for (int i = 0; i < 20; i++)
                {
                    var crop = e.CreateObject("crop");
                    crop.Transform.LocalPosition = new Vector3(i, 0f, 0f);
                    var model = e.CreateObject("Model", crop);
                    if (!batched)
                    {
                        crop.AddComponent<CropGroupTurner>();
                        var look = model.AddComponent<CropRandomSize>();
                        look.MinRandomValue = 0.8f;
                        look.MaxRandomValue = 1.25f;
                    }
                    crops.Add(crop.Transform);
                    models.Add(model.Transform);
                }
                if (looks is not null)
                {
                    // The arrays can be filled only after the loop has created the crops and
                    // models, but still within the scene callback. Index i must mean the same crop
                    // in both arrays.
                    looks.MinRandomValue = 0.8f;
                    looks.MaxRandomValue = 1.25f;
                    looks.Crops = crops.ToArray();
                    looks.Models = models.ToArray();
                }
            });
            engine.LoadSceneNow(0);
            return engine;
        }

        var perCrop = Field(batched: false);
        var batched = Field(batched: true);
        var a = perCrop.Objects.All.Where(o => o.Name == "Model").ToList();
        var b = batched.Objects.All.Where(o => o.Name == "Model").ToList();
        Assert.Equal(20, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            // Exact equality holds only if both variants draw their random numbers in the same
            // order, crop by crop.
            Assert.Equal(a[i].Transform.LocalScale, b[i].Transform.LocalScale);
            Assert.Equal(a[i].Transform.Rotation, b[i].Transform.Rotation);
        }
        // An equal next draw shows that both random streams stand at the same point, so the shared
        // component does not shift what later code would draw.
        Assert.Equal(perCrop.Random.Range(0, 1000), batched.Random.Range(0, 1000));
    }
}
