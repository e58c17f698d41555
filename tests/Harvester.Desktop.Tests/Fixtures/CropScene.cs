using System.Numerics;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;
using GameCamera = Harvester.Platform.Rendering.Camera;

namespace Harvester.Desktop.Tests.Fixtures;

/// <summary>
/// Crops by their mesh names on a green ground, seen from <see cref="ShowcaseScene"/>'s camera (so its
/// projection applies): a tomato on the left, a carrot on the right, and a grey block floating above the
/// ground in the middle, whose contact shadow must darken the ground under it.
/// </summary>
public static class CropScene
{
    public static readonly Vector3 Tomato = new(-1.5f, 0f, 0f);
    public static readonly Vector3 Carrot = new(1.5f, 0f, 0f);
    public static readonly Vector3 FloatingBlock = new(0f, 1.5f, -5f);
    public static readonly Color Ground = new(0.35f, 0.65f, 0.25f);

    public static void Boot(Engine engine)
    {
        engine.Scenes.Add(100, "Crops", Build);
        engine.LoadSceneNow(100);
    }

    private static void Build(Engine engine)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, ShowcaseScene.EyeHeight, ShowcaseScene.CameraZ);
        var camera = cameraObject.AddComponent<GameCamera>();
        camera.FieldOfView = ShowcaseScene.FieldOfView;

        var sun = engine.CreateObject("Sun");
        sun.Transform.Forward = Vector3.Normalize(new Vector3(0.2f, -1f, 0.3f));
        sun.AddComponent<DirectionalLight>();

        var ground = engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0f, 0f, 10f);
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);
        var plane = ground.AddComponent<MeshRenderer>();
        plane.Primitive = PrimitiveMesh.Plane;
        plane.Color = Ground;

        Crop(engine, "crop/tomato", Tomato);
        Crop(engine, "crop/carrot", Carrot);
        var block = engine.CreateObject("Floating Block");
        block.Transform.Position = FloatingBlock;
        block.AddComponent<MeshRenderer>().Color = new Color(0.6f, 0.6f, 0.6f);
    }

    private static SceneObject Crop(Engine engine, string mesh, Vector3 at)
    {
        var o = engine.CreateObject(mesh);
        o.Transform.Position = at;
        o.AddComponent<MeshRenderer>().MeshName = mesh;
        return o;
    }
}
