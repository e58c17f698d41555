using System.Numerics;
using Harvester.Platform;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Rendering;
using GameCamera = Harvester.Platform.Rendering.Camera;

namespace Harvester.Desktop.Tests.Fixtures;

/// <summary>
/// A pillar 3 units tall on a plain ground, seen from straight above (screen right is +x, screen up is +z), under a
/// sun low in the west (its light runs toward +x and down at 45 degrees): the pillar's shadow lies on the ground
/// from its foot to 3 units east of it, and nothing shades the west.
/// </summary>
public static class PillarScene
{
    public const float CameraHeight = 14f;
    public const float FieldOfView = 60f;
    public const float PillarHeight = 3f;

    public static void Boot(Engine engine)
    {
        engine.Scenes.Add(100, "Pillar", e => Build(e, hidden: false));
        engine.LoadSceneNow(100);
    }

    /// <summary>The pillar hidden as a building in the camera's way is: not drawn, its shadow kept.</summary>
    public static void BootHidden(Engine engine)
    {
        engine.Scenes.Add(100, "Pillar", e => Build(e, hidden: true));
        engine.LoadSceneNow(100);
    }

    private static void Build(Engine engine, bool hidden)
    {
        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, CameraHeight, 0f);
        cameraObject.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var camera = cameraObject.AddComponent<GameCamera>();
        camera.FieldOfView = FieldOfView;
        camera.Background = new Color(0.55f, 0.75f, 0.95f);

        var sun = engine.CreateObject("Sun");
        sun.Transform.Forward = Vector3.Normalize(new Vector3(1f, -1f, 0f));
        sun.AddComponent<DirectionalLight>();

        var ground = engine.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(60f, 1f, 60f);
        var g = ground.AddComponent<MeshRenderer>();
        g.Primitive = PrimitiveMesh.Plane;
        g.Color = new Color(0.8f, 0.8f, 0.8f);

        var pillar = engine.CreateObject("Pillar");
        pillar.Transform.Position = new Vector3(0f, PillarHeight / 2f, 0f);
        pillar.Transform.LocalScale = new Vector3(1f, PillarHeight, 1f);
        var p = pillar.AddComponent<MeshRenderer>();
        p.Primitive = PrimitiveMesh.Cube;
        p.Color = new Color(0.7f, 0.3f, 0.2f);
        p.ShadowWhileHidden = true;
        p.Visible = !hidden;
    }

    /// <summary>Where a point of the ground (x, z) lands on a screen of the given size, in pixels from the top-left.</summary>
    public static (int X, int Y) Project(float x, float z, int width, int height)
    {
        float tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = width / (float)height;
        float ndcX = x / (CameraHeight * tan * aspect);
        float ndcY = z / (CameraHeight * tan);
        return ((int)MathF.Round((ndcX + 1f) * 0.5f * width), (int)MathF.Round((1f - ndcY) * 0.5f * height));
    }
}
