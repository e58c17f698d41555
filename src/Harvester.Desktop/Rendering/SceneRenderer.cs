using System.Numerics;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;
using Raylib_cs;
using GameCamera = Harvester.Platform.Rendering.Camera;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// Draws the scene: every visible mesh renderer, seen from the first live camera and lit by the first
/// live directional light. Opaque meshes go first, batched by mesh; mirrored ones (whose faces must be culled
/// the other way) and translucent ones are drawn one by one, translucent last and without depth writes.
/// Runs every frame, so it allocates nothing: lists come straight from the registry and the materials are reused.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // rlgl's cull modes.
    private const int CullFrontFaces = 0;
    private const int CullBackFaces = 1;

    private static readonly Type MeshRendererType = typeof(MeshRenderer);
    private static readonly Type CameraType = typeof(GameCamera);
    private static readonly Type LightType = typeof(DirectionalLight);

    /// <summary>Flat light when a scene has no sun, so its colours still show.</summary>
    private static readonly Vector3 AmbientWithoutSun = new(0.9f, 0.9f, 0.9f);

    private readonly Engine engine;
    private readonly MeshLibrary meshes;
    private readonly LightingShader lighting;
    private readonly InstanceBatches batches = new();
    private Material singleMaterial;
    private Material instancedMaterial;
    private bool cullingFrontFaces;

    public SceneRenderer(Engine engine, ILog log)
    {
        this.engine = engine;
        meshes = new MeshLibrary(log);
        lighting = new LightingShader(log);
        singleMaterial = Raylib.LoadMaterialDefault();
        singleMaterial.Shader = lighting.Single;
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = lighting.Instanced;
    }

    public MeshLibrary Meshes => meshes;

    /// <summary>Meshes drawn in the last frame; for the developer readout and tests.</summary>
    public int DrawnLastFrame { get; private set; }

    public void Draw()
    {
        DrawnLastFrame = 0;
        var camera = FirstLive(CameraType) as GameCamera;
        if (camera is null)
        {
            Raylib.ClearBackground(Color.Black);
            return;
        }
        Raylib.ClearBackground(ColorConversion.ToNative(camera.Background));
        ApplyLight();

        float near = MathF.Max(camera.NearPlane, 0.001f);
        float far = MathF.Max(camera.FarPlane, near + 0.01f);
        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(ToNativeCamera(camera));
        try
        {
            DrawOpaque();
            Rlgl.DisableDepthMask();
            DrawTranslucent();
        }
        finally
        {
            Rlgl.EnableDepthMask();
            SetFrontFaceCulling(false);
            Raylib.EndMode3D();
        }
    }

    private void DrawOpaque()
    {
        bool instancing = lighting.InstancingWorks;
        if (instancing) batches.Clear(meshes.Count);
        var list = engine.Objects.OfType(MeshRendererType);
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var renderer = (MeshRenderer)list[i];
            if (!IsDrawn(renderer) || renderer.Color.A < 1f) continue;
            Matrix4x4 world = renderer.MeshMatrix;
            if (instancing && !Handedness.Mirrors(world))
            {
                batches.Add(meshes.IdOf(renderer), Handedness.ToNativeModelMatrix(world), renderer.Color);
                continue;
            }
            DrawSingle(renderer, world);
        }
        SetFrontFaceCulling(false);
        if (instancing) DrawnLastFrame += batches.Draw(meshes, instancedMaterial);
    }

    private void DrawTranslucent()
    {
        var list = engine.Objects.OfType(MeshRendererType);
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var renderer = (MeshRenderer)list[i];
            float alpha = renderer.Color.A;
            if (!IsDrawn(renderer) || alpha >= 1f || alpha <= 0f) continue;
            DrawSingle(renderer, renderer.MeshMatrix);
        }
    }

    private static bool IsDrawn(MeshRenderer renderer) => renderer.ShouldDraw && renderer.SceneObject.IsAlive;

    private void DrawSingle(MeshRenderer renderer, in Matrix4x4 world)
    {
        // A mirroring matrix turns the triangles around; cull the other side so the outside still shows.
        SetFrontFaceCulling(Handedness.Mirrors(world));
        singleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ColorConversion.ToNative(renderer.Color);
        Raylib.DrawMesh(meshes[meshes.IdOf(renderer)], singleMaterial, Handedness.ToNativeModelMatrix(world));
        DrawnLastFrame++;
    }

    private void SetFrontFaceCulling(bool front)
    {
        if (front == cullingFrontFaces) return;
        Rlgl.SetCullFace(front ? CullFrontFaces : CullBackFaces);
        cullingFrontFaces = front;
    }

    private void ApplyLight()
    {
        if (FirstLive(LightType) is not DirectionalLight sun)
        {
            lighting.SetLight(Vector3.UnitY, Vector3.Zero, AmbientWithoutSun);
            return;
        }
        // The light shines along its forward direction; surfaces are lit from the opposite way.
        Vector3 towardSun = Vector3.Normalize(Handedness.ToRenderSpace(-sun.Transform.Forward));
        var c = sun.Color;
        var a = sun.Ambient;
        float intensity = MathF.Max(sun.Intensity, 0f);
        lighting.SetLight(towardSun, new Vector3(c.R, c.G, c.B) * intensity, new Vector3(a.R, a.G, a.B));
    }

    private static Camera3D ToNativeCamera(GameCamera camera)
    {
        var t = camera.Transform;
        Vector3 position = Handedness.ToRenderSpace(t.Position);
        Vector3 forward = Handedness.ToRenderSpace(t.Forward);
        Vector3 up = Handedness.ToRenderSpace(t.Up);
        float fov = Math.Clamp(camera.FieldOfView, 1f, 179f);
        return new Camera3D(position, position + forward, up, fov, CameraProjection.Perspective);
    }

    private Component? FirstLive(Type type)
    {
        var list = engine.Objects.OfType(type);
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled && c.SceneObject.IsAlive) return c;
        }
        return null;
    }

    public void Dispose()
    {
        // The shaders belong to the lighting; unloading a material must only free its maps.
        var plain = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        singleMaterial.Shader = plain;
        instancedMaterial.Shader = plain;
        Raylib.UnloadMaterial(singleMaterial);
        Raylib.UnloadMaterial(instancedMaterial);
        lighting.Dispose();
        meshes.Dispose();
    }
}
