using System.Numerics;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;
using GameCamera = Harvester.Platform.Rendering.Camera;

namespace Harvester.Desktop.Tests.Fixtures;

/// <summary>
/// A scene whose picture is known: a camera at eye height looking along +z, the sun overhead, a green ground,
/// a red cube on the left (-x), a blue cylinder on the right (+x), a mirrored magenta cube far ahead, a
/// translucent block and a hidden wall right in front of the camera. Left/right or near/far mistakes in the renderer show up at known pixels.
/// </summary>
public static class ShowcaseScene
{
    public const float EyeHeight = 0.5f;
    public const float CameraZ = -8f;
    public const float FieldOfView = 60f;
    public static readonly Color Sky = new(0.55f, 0.75f, 0.95f);
    public static readonly Vector3 RedCube = new(-2f, 0.5f, 0f);
    public static readonly Vector3 BlueCylinder = new(2f, 0.5f, 0f);
    public static readonly Vector3 MirroredCube = new(0f, 0.5f, 6f);
    public static readonly Vector3 Glass = new(0.5f, 0.5f, -3f);
    public const float GlassHeight = 1f;

    public static void Boot(Engine engine)
    {
        engine.Scenes.Add(100, "Showcase", Build);
        engine.LoadSceneNow(100);
    }

    private static void Build(Engine engine)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, EyeHeight, CameraZ);
        var camera = cameraObject.AddComponent<GameCamera>();
        camera.FieldOfView = FieldOfView;
        camera.Background = Sky;

        var sun = engine.CreateObject("Sun");
        sun.Transform.Forward = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        sun.AddComponent<DirectionalLight>();

        Shape(engine, "Ground", PrimitiveMesh.Plane, new Vector3(0f, 0f, 10f), new Vector3(40f, 1f, 40f), new Color(0.35f, 0.65f, 0.25f));
        Shape(engine, "Red Cube", PrimitiveMesh.Cube, RedCube, Vector3.One, new Color(0.9f, 0.1f, 0.1f));
        Shape(engine, "Blue Cylinder", PrimitiveMesh.Cylinder, BlueCylinder, Vector3.One, new Color(0.1f, 0.2f, 0.9f));
        Shape(engine, "Yellow Sphere", PrimitiveMesh.Sphere, new Vector3(-0.9f, 0.5f, 1.5f), Vector3.One, new Color(0.95f, 0.85f, 0.1f));
        Shape(engine, "Orange Cone", PrimitiveMesh.Cone, new Vector3(-1.5f, 0.5f, 3.5f), Vector3.One, new Color(1f, 0.55f, 0.1f));
        Shape(engine, "Glass", PrimitiveMesh.Cube, Glass, new Vector3(0.6f, 1f, 0.6f), new Color(1f, 1f, 1f, 0.35f));
        var mirrored = Shape(engine, "Mirrored Cube", PrimitiveMesh.Cube, MirroredCube, new Vector3(-1.5f, 1f, 1f), new Color(0.85f, 0.2f, 0.85f));
        mirrored.Transform.Rotate(0f, 30f, 0f);
        var hidden = Shape(engine, "Hidden", PrimitiveMesh.Cube, new Vector3(0f, EyeHeight, -6f), new Vector3(3f, 3f, 0.2f), Color.Black);
        hidden.GetComponent<MeshRenderer>()!.Visible = false;
    }

    private static SceneObject Shape(Engine engine, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var o = engine.CreateObject(name);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Primitive = mesh;
        renderer.Color = color;
        return o;
    }

    /// <summary>Where a world point lands on a screen of the given size, in pixels from the top-left.</summary>
    public static (int X, int Y) Project(Vector3 world, int width, int height)
    {
        float distance = world.Z - CameraZ;
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = width / (float)height;
        float ndcX = world.X / (distance * tan * aspect);
        float ndcY = (world.Y - EyeHeight) / (distance * tan);
        return ((int)MathF.Round((ndcX + 1f) * 0.5f * width), (int)MathF.Round((1f - ndcY) * 0.5f * height));
    }
}
