using System.Numerics;
using Harvester.Game.Harvest;
using Harvester.Game.Vehicle;
using Harvester.Platform;
using Harvester.Platform.Audio;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Particles;
using Harvester.Platform.Physics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Content;

/// <summary>
/// Builds the combine harvester, tagged "Player". Its first three children are fixed: child 0 the base
/// blade set, child 1 a container of the nine larger sets for strength levels 2 to 10, child 2 the cutting
/// part. Everything else (chassis, cab, wheels, bin, emitters) comes after them.
/// </summary>
internal static class HarvesterBuilder
{
    public static readonly Color Body = Color.FromBytes(214, 48, 38);
    public static readonly Color BodyDark = Color.FromBytes(150, 30, 26);
    public static readonly Color Steel = Color.FromBytes(175, 180, 188);
    public static readonly Color Rubber = Color.FromBytes(38, 38, 42);
    public static readonly Color Glass = Color.FromBytes(150, 205, 230);
    public static readonly Color Rim = Color.FromBytes(240, 200, 40);

    private static readonly Quaternion AlongX = Rotations.FromEuler(0f, 0f, 90f);

    public static HarvesterParts Build(Engine engine, Vector3 start)
    {
        var root = engine.CreateObject("Harvester");
        root.Tag = Tags.Player;
        root.Transform.LocalPosition = start;

        // Fixed children first: 0 base blade set, 1 the nine larger sets, 2 the cutting part.
        BuildBladeSet(engine, root, 0, active: true);
        var container = engine.CreateObject("Blade Sets", root);
        for (int k = 1; k <= 9; k++) BuildBladeSet(engine, container, k, active: false);
        BuildCuttingPart(engine, root);

        BuildChassis(engine, root);
        var wheels = BuildWheels(engine, root);
        var (storage, packingZone) = StorageBuilder.Build(engine, root);

        root.AddComponent<Body>();
        var contact = root.AddComponent<BoxCollider>();
        contact.Size = new Vector3(3.2f, 2.2f, 5.2f);
        contact.Center = new Vector3(0f, 1.1f, 0f);

        var engineSound = root.AddComponent<AudioSource>();
        engineSound.Clip = new AudioClip("engine");
        engineSound.Loop = true;
        engineSound.PlayWhenEnabled = true;
        engineSound.Volume = 0.5f;

        var cutSoundObject = engine.CreateObject("Cut Sound", root);
        var cutSound = cutSoundObject.AddComponent<AudioSource>();
        cutSound.Volume = 0.6f;

        var vehicle = root.AddComponent<VehicleController>();
        vehicle.LeftFrontWheel = wheels[0];
        vehicle.RightFrontWheel = wheels[1];
        vehicle.LeftRearWheel = wheels[2];
        vehicle.RightRearWheel = wheels[3];

        var effects = root.AddComponent<CuttingEffects>();
        effects.HarvestParticleEffect = BuildBurst(engine, root);
        effects.DirtParticleEffects = [BuildDirt(engine, root, -1f), BuildDirt(engine, root, 1f)];

        return new HarvesterParts(root, vehicle, effects, storage, packingZone, cutSound);
    }

    /// <summary>
    /// A reel of bats on side discs, spinning about its own x axis. Set k (0 for the base set) is longer and
    /// taller than set k - 1. It carries the "Blades" trigger: a box centred on the spin axis, so its spin never
    /// leaves the band of crops under the reel uncovered.
    /// </summary>
    private static void BuildBladeSet(Engine engine, SceneObject parent, int k, bool active)
    {
        float length = 3.8f + 0.32f * k;        // world units at width level 1
        float radius = 0.78f + 0.05f * k;
        float u = 1f / HarvesterSizes.BladeScale; // world units to blade units

        var set = engine.CreateObject(k == 0 ? "Blades" : $"Blades {k + 1}", parent, active);
        set.Tag = Tags.Blades;
        // The container and the harvester share a frame, so every set sits at the same place.
        set.Transform.LocalPosition = new Vector3(0f, 1.05f + 0.02f * k, 3.55f + 0.04f * k);
        set.Transform.LocalScale = new Vector3(HarvesterSizes.BladeScale);

        var shaft = SceneParts.Block(set, new Vector3(0.18f, length, 0.18f) * u, Steel, mesh: PrimitiveMesh.Cylinder);
        shaft.Rotation = AlongX;
        var tint = Color.Lerp(Steel, Rim, k / 9f);
        for (int b = 0; b < 5; b++)
        {
            float a = b * MathF.Tau / 5f;
            var bat = SceneParts.Block(set, new Vector3(length * 0.98f, 0.12f, 0.34f) * u, tint,
                new Vector3(0f, MathF.Cos(a) * radius, MathF.Sin(a) * radius) * u);
            bat.Rotation = Rotations.FromEuler(a * Rotations.Rad2Deg, 0f, 0f);
        }
        foreach (float side in new[] { -1f, 1f })
        {
            var disc = SceneParts.Block(set, new Vector3(radius * 2.1f, 0.08f, radius * 2.1f) * u, Rim,
                new Vector3(side * length * 0.5f, 0f, 0f) * u, PrimitiveMesh.Cylinder);
            disc.Rotation = AlongX;
        }

        set.AddComponent<BladeSpinner>();
        var trigger = set.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(length, radius * 2.3f, radius * 2.3f) * u;
    }

    /// <summary>The cutting part under the reel: a wide, low header with dividers; the width line stretches it.</summary>
    private static void BuildCuttingPart(Engine engine, SceneObject root)
    {
        var header = engine.CreateObject("Cutting Part", root);
        header.Transform.LocalPosition = new Vector3(0f, 0.35f, 3.4f);
        SceneParts.Block(header, new Vector3(4.2f, 0.35f, 1.6f), BodyDark);
        SceneParts.Block(header, new Vector3(4.3f, 0.8f, 0.15f), Body, new Vector3(0f, 0.3f, -0.75f));
        foreach (float side in new[] { -1f, 1f })
        {
            SceneParts.Block(header, new Vector3(0.12f, 0.9f, 1.7f), Body, new Vector3(side * 2.1f, 0.35f, 0f));
        }
        for (int i = 0; i < 9; i++)
        {
            var tooth = SceneParts.Block(header, new Vector3(0.12f, 0.12f, 0.45f), Steel, new Vector3(-2f + i * 0.5f, -0.08f, 0.95f));
            tooth.CastsShadow = false;
        }
    }

    private static void BuildChassis(Engine engine, SceneObject root)
    {
        var chassis = engine.CreateObject("Chassis", root);
        SceneParts.Block(chassis, new Vector3(2.6f, 1.5f, 4.6f), Body, new Vector3(0f, 1.35f, 0f));
        SceneParts.Block(chassis, new Vector3(2.7f, 0.25f, 4.7f), BodyDark, new Vector3(0f, 0.65f, 0f));
        // Cab with windows at the front.
        SceneParts.Block(chassis, new Vector3(1.7f, 1.3f, 1.5f), Body, new Vector3(0f, 2.7f, 1.3f));
        SceneParts.Block(chassis, new Vector3(1.75f, 0.8f, 1.3f), Glass, new Vector3(0f, 2.8f, 1.4f));
        SceneParts.Block(chassis, new Vector3(1.9f, 0.15f, 1.7f), BodyDark, new Vector3(0f, 3.42f, 1.3f));
        // Feeder from the header into the body, and the unloading pipe folded along the side.
        SceneParts.Block(chassis, new Vector3(1.3f, 0.7f, 1.4f), BodyDark, new Vector3(0f, 0.9f, 2.5f));
        var pipe = SceneParts.Block(chassis, new Vector3(0.35f, 3.2f, 0.35f), Steel, new Vector3(-1.5f, 2.35f, -0.3f), PrimitiveMesh.Cylinder);
        pipe.Rotation = Rotations.FromEuler(90f, 0f, 0f);
        SceneParts.Block(chassis, new Vector3(0.22f, 0.9f, 0.22f), Rubber, new Vector3(0.9f, 3.0f, -1.9f), PrimitiveMesh.Cylinder);
    }

    /// <summary>Four wheels in the order left front, right front, left rear, right rear; each spins about its x axis.</summary>
    private static SceneObject[] BuildWheels(Engine engine, SceneObject root)
    {
        var wheels = new SceneObject[4];
        (string Name, float X, float Z, float R)[] layout =
        [
            ("Wheel LF", -1.55f, 1.3f, 0.85f),
            ("Wheel RF", 1.55f, 1.3f, 0.85f),
            ("Wheel LR", -1.45f, -1.7f, 0.6f),
            ("Wheel RR", 1.45f, -1.7f, 0.6f),
        ];
        for (int i = 0; i < 4; i++)
        {
            var (name, x, z, r) = layout[i];
            var wheel = engine.CreateObject(name, root);
            wheel.Transform.LocalPosition = new Vector3(x, r, z);
            var tyre = SceneParts.Block(wheel, new Vector3(r * 2f, 0.55f, r * 2f), Rubber, mesh: PrimitiveMesh.Cylinder);
            tyre.Rotation = AlongX;
            var hub = SceneParts.Block(wheel, new Vector3(r * 1.1f, 0.6f, r * 1.1f), Rim, mesh: PrimitiveMesh.Cylinder);
            hub.Rotation = AlongX;
            // A spoke makes the spin visible.
            SceneParts.Block(wheel, new Vector3(0.62f, r * 1.5f, 0.16f), Rubber);
            wheels[i] = wheel;
        }
        return wheels;
    }

    private static ParticleSystem BuildBurst(Engine engine, SceneObject root)
    {
        var o = engine.CreateObject("Harvest Burst", root);
        o.Transform.LocalPosition = new Vector3(0f, 1.2f, 3.2f);
        o.Transform.LocalEulerAngles = new Vector3(-30f, 0f, 0f);
        var p = o.AddComponent<ParticleSystem>();
        p.BurstCount = 10;
        p.EmissionRate = 45f;
        p.Lifetime = 0.55f;
        p.StartSpeed = 6f;
        p.StartSize = 0.2f;
        p.SpreadDegrees = 55f;
        return p;
    }

    private static ParticleSystem BuildDirt(Engine engine, SceneObject root, float side)
    {
        var o = engine.CreateObject(side < 0f ? "Dirt L" : "Dirt R", root);
        o.Transform.LocalPosition = new Vector3(side * 1.45f, 0.2f, -2.2f);
        o.Transform.LocalEulerAngles = new Vector3(-50f, 0f, 0f);
        var p = o.AddComponent<ParticleSystem>();
        p.Color = Color.FromBytes(120, 86, 52);
        p.EmissionRate = 18f;
        p.Lifetime = 0.7f;
        p.StartSpeed = 3f;
        p.StartSize = 0.16f;
        p.SpreadDegrees = 30f;
        return p;
    }
}
