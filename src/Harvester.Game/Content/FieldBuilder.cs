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
    /// <summary>Routine records made with a level for its cut crops: two per crop cut in the last two seconds, with room to spare.</summary>
    public const int CutRoutinesReserved = 1024;

    public static readonly AudioClip CutClip = new("cut");

    /// <summary>The cut: the flying crop appears from the field's pool, hops out of the ground with a spin and lies down.</summary>
    public static AnimationClip CutAnimation(FlyingCropPool pool) => new("Cut", 0.5f, (root, time, _) =>
    {
        if (time <= 0f)
        {
            if (root.SceneObject.GetComponent<Harvest.StandingCrop>() is { Flight: null } crop) pool.Lend(crop);
            return;
        }
        if (root.ChildCount < 2) return;
        var flying = root.GetChild(1);
        float hop = MathF.Sin(MathF.PI * Math.Clamp(time / 0.4f, 0f, 1f));
        flying.LocalPosition = new Vector3(0f, 0.35f + 1.1f * hop, 0f);
        flying.LocalEulerAngles = new Vector3(Math.Min(90f, time * 360f), time * 540f, 0f);
    });

    /// <returns>The level's crops, in the order they were planted.</returns>
    public static Harvest.StandingCrop[] Build(Engine engine, LevelData level, HarvesterParts harvester)
    {
        var field = engine.CreateObject("Crops");
        // Added before any crop, so that its creation call comes where the first crop's look would.
        var looks = field.AddComponent<CropFieldLooks>();
        looks.MinRandomValue = 0.8f;
        looks.MaxRandomValue = 1.25f;
        int total = level.TotalCrops;
        var crops = new Transform[total];
        var models = new Transform[total];
        var standing = new Harvest.StandingCrop[total];
        int planted = 0;
        var pool = engine.CreateObject("Flying Crops").AddComponent<FlyingCropPool>();
        pool.Storage = harvester.Storage;
        pool.PackingZone = harvester.PackingZone;
        var cut = CutAnimation(pool);
        foreach (var patch in level.Patches)
        {
            var group = engine.CreateObject($"{CropType.All[patch.Type].Name} patch", field);
            for (int row = 0; row < patch.Rows; row++)
            {
                for (int col = 0; col < patch.Cols; col++)
                {
                    var at = new Vector3(patch.X + col * patch.Spacing, 0f, patch.Z + row * patch.Spacing);
                    var (crop, model) = BuildCrop(engine, group, CropType.All[patch.Type], at, harvester, cut);
                    crops[planted] = crop;
                    models[planted] = model;
                    standing[planted] = crop.SceneObject.GetComponent<Harvest.StandingCrop>()!;
                    planted++;
                }
            }
        }
        looks.Crops = crops;
        looks.Models = models;
        for (int type = 0; type < CropType.Count; type++) pool.Reserve(type, level.CropsOfType(type));
        // A cut crop runs two routines of 2 s (its animation's stop, its flight's arming): records for those of
        // every crop cut within that time (the widest, fastest harvester cuts some 60 a second), so cutting
        // allocates none in play.
        engine.Routines.Reserve(Math.Min(2 * planted, CutRoutinesReserved));
        return planted == total ? standing : standing[..planted];
    }

    private static (Transform Crop, Transform Model) BuildCrop(Engine engine, SceneObject parent, CropKind kind, Vector3 at,
        HarvesterParts harvester, AnimationClip cut)
    {
        var crop = engine.CreateObject(kind.Name, parent);
        crop.Transform.LocalPosition = at;

        var model = engine.CreateObject("Model", crop);
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.MeshName = kind.Model;

        var trigger = crop.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Layer = PhysicsLayers.StandingCrop;
        trigger.Size = new Vector3(0.7f, 1.2f, 0.7f);
        trigger.Center = new Vector3(0f, 0.6f, 0f);

        var animator = crop.AddComponent<Animator>();
        animator.DefaultClip = cut;
        animator.IsEnabled = false;

        var harvest = crop.AddComponent<Harvest.StandingCrop>();
        harvest.Type = kind.Number;
        harvest.Animators = [animator];
        harvest.Renderer = renderer;
        harvest.Collider = trigger;
        harvest.CuttingEffects = harvester.Effects;
        harvest.CutSound = CutClip;
        harvest.AudioSource = harvester.CutSound;
        return (crop.Transform, model.Transform);
    }
}
