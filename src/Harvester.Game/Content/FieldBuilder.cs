using System.Numerics;
using Harvester.Game.Harvest;
using Harvester.Platform;
using Harvester.Platform.Animation;
using Harvester.Platform.Audio;
using Harvester.Platform.Physics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Content;

/// <summary>
/// Plants a level's crops. A crop is a root with the cut logic and the trigger the blades touch; child 0 is
/// the standing model. When the cut animation starts, the field's pool lends the crop a flying crop as its
/// child 1, which pops out of the ground (its collection is armed 2 seconds after that) and goes back to the
/// pool when it lands in storage.
/// </summary>
internal static class FieldBuilder
{
    public static readonly AudioClip CutClip = new("cut");

    /// <summary>The cut: the flying crop appears, hops out of the ground with a spin and lies down.</summary>
    public static readonly AnimationClip CutAnimation = new("Cut", 0.5f, static (root, time, _) =>
    {
        if (time <= 0f)
        {
            if (root.SceneObject.GetComponent<Harvest.Harvest>() is { Flight: null, Pool: { } pool } crop)
            {
                pool.Lend(crop);
            }
            return;
        }
        if (root.ChildCount < 2) return;
        var flying = root.GetChild(1);
        float hop = MathF.Sin(MathF.PI * Math.Clamp(time / 0.4f, 0f, 1f));
        flying.LocalPosition = new Vector3(0f, 0.35f + 1.1f * hop, 0f);
        flying.LocalEulerAngles = new Vector3(Math.Min(90f, time * 360f), time * 540f, 0f);
    });

    public static void Build(Engine engine, LevelData level, HarvesterParts harvester)
    {
        var field = engine.CreateObject("Crops");
        // Added before any crop, so that its creation call comes where the first crop's look would.
        var looks = field.AddComponent<CropFieldLooks>();
        looks.minRandomValue = 0.8f;
        looks.maxRandomValue = 1.25f;
        int total = level.TotalCrops;
        var crops = new Transform[total];
        var models = new Transform[total];
        int planted = 0;
        var pool = engine.CreateObject("Flying Crops").AddComponent<FlyingCropPool>();
        pool.handleCarrotInHames = harvester.Storage;
        pool.packingZone = harvester.PackingZone;
        foreach (var patch in level.Patches)
        {
            var group = engine.CreateObject($"{CropType.Name(patch.Type)} patch", field);
            for (int row = 0; row < patch.Rows; row++)
            {
                for (int col = 0; col < patch.Cols; col++)
                {
                    var at = new Vector3(patch.X + col * patch.Spacing, 0f, patch.Z + row * patch.Spacing);
                    var (crop, model) = BuildCrop(engine, group, patch.Type, at, harvester, pool);
                    crops[planted] = crop;
                    models[planted] = model;
                    planted++;
                }
            }
        }
        looks.crops = crops;
        looks.models = models;
    }

    private static (Transform Crop, Transform Model) BuildCrop(Engine engine, SceneObject parent, int type, Vector3 at, HarvesterParts harvester, FlyingCropPool pool)
    {
        string name = CropType.Name(type);
        var crop = engine.CreateObject(name, parent);
        crop.Transform.LocalPosition = at;

        var model = engine.CreateObject("Model", crop);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.MeshName = CropLooks.MeshName(type);


        var trigger = crop.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Layer = PhysicsLayers.StandingCrop;
        trigger.Size = new Vector3(0.7f, 1.2f, 0.7f);
        trigger.Center = new Vector3(0f, 0.6f, 0f);

        var animator = crop.AddComponent<Animator>();
        animator.DefaultClip = CutAnimation;
        animator.IsEnabled = false;

        var harvest = crop.AddComponent<Harvest.Harvest>();
        harvest.cropType = type;
        harvest.animators = [animator];
        harvest._renderer = renderer;
        harvest._collider = trigger;
        harvest.harvestParticleEffectHandler = harvester.Effects;
        harvest.harvestSFX = CutClip;
        harvest.audioSource = harvester.CutSound;
        harvest.Pool = pool;
        return (crop.Transform, model.Transform);
    }
}
