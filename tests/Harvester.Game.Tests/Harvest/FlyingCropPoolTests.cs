using System.Numerics;
using Harvester.Game.Flow;
using Harvester.Game.Harvest;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Tests.Harvest;

public class FlyingCropPoolTests
{
    [Fact]
    public void Landed_flying_crops_are_not_destroyed_but_lent_again_to_later_cuts()
    {
        var world = new GameWorld();
        world.StartLevel(1);
        var engine = world.Engine;
        world.Engine.Level.Capacity = 1000;
        var pool = engine.Objects.FindFirst<FlyingCropPool>()!;
        Assert.Equal(0, pool.Built); // nothing is built for crops that are still standing
        var crops = new List<Harvester.Game.Harvest.StandingCrop>();
        engine.Objects.FindAll(crops);

        var seen = new HashSet<SceneObject>();
        var keys = engine.Input.Keyboard;
        var harvester = engine.Objects.FindWithTag(Tags.Player)!.Transform;
        float startX = harvester.Position.X;
        for (int pass = 0; pass < 4; pass++)
        {
            string key = pass % 2 == 0 ? "w" : "s";
            // The second lane is beside the first: its cuts come after the first lane's crops have landed.
            if (pass == 2) harvester.Position = harvester.Position with { X = startX - 3.5f };
            keys.SetKey(key, true);
            for (int f = 0; f < 150; f++)
            {
                world.Frames(1);
                foreach (var c in crops) if (c.Flight is { } flight) seen.Add(flight.SceneObject);
            }
            keys.SetKey(key, false);
            world.Frames(60);
        }

        int cut = crops.Count(c => c.IsHarvested);
        int landed = crops.Count(c => c.FlightLanded);
        Assert.True(landed > 0, "no crop landed");
        Assert.Equal(world.Engine.CropBin.Landed, landed);
        Assert.True(pool.Built < cut, $"{pool.Built} flying crops built for {cut} cuts: none was reused");
        Assert.Equal(pool.Built, seen.Count);
        Assert.All(seen, o => Assert.False(o.IsDestroyed));
        // A landed crop has given its flying crop back; one still out is its child 1, in the air or waiting.
        foreach (var c in crops.Where(c => c.FlightLanded)) Assert.Null(c.Flight);
        foreach (var c in crops.Where(c => c.Flight is not null)) Assert.Same(c.Flight!.Transform, c.Transform.GetChild(1));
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
        var first = crops.First(c => c.Type == 2);
        var second = crops.Last(c => c.Type == 2);

        var flight = pool.Lend(first);
        flight.IsArmed = flight.IsCountIncremented = flight.IsInFlight = true;
        flight.Timer = 0.7f;
        // Land it by hand: it goes back at the end of the frame.
        first.Flight = null;
        first.FlightLanded = true;
        engine.Retire(flight.SceneObject);
        typeof(CropFlight).GetField("landed", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(flight, true);
        world.Frames(1);
        Assert.False(flight.SceneObject.ActiveSelf);
        Assert.Equal(1, pool.Waiting);

        var again = pool.Lend(second);
        Assert.Same(flight, again);
        Assert.Same(second.Transform, again.Transform.Parent);
        Assert.Equal(FlyingCropPool.StartPosition, again.Transform.LocalPosition);
        Assert.False(again.IsArmed || again.IsCountIncremented || again.IsInFlight);
        Assert.Equal(0f, again.Timer);
        Assert.Equal(2, again.Type);
        world.Frames(101); // armed 2 seconds after it was lent
        Assert.True(again.IsArmed);
    }

    [Fact]
    public void The_fields_look_draws_what_a_component_per_crop_would()
    {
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
            Assert.Equal(a[i].Transform.LocalScale, b[i].Transform.LocalScale);
            Assert.Equal(a[i].Transform.Rotation, b[i].Transform.Rotation);
        }
        Assert.Equal(perCrop.Random.Range(0, 1000), batched.Random.Range(0, 1000));
    }
}
