using System.Numerics;
using Harvester.Desktop.Rendering.Models;
using Harvester.Desktop.Rendering.Output;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;
using Harvester.Platform.Rendering;
using Harvester.Platform.Scenes;
using Raylib_cs;
using GameCamera = Harvester.Platform.Rendering.Camera;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// Draws the scene: every visible mesh renderer, seen from the first live camera and lit by the first live
/// directional light, before a sky that hazes toward the horizon. Opaque meshes go first, batched by mesh and
/// nearest first (far crops as pictures), mirrored ones (whose faces must be culled the other way) one by one;
/// then the ground (flat things at ground level), so only its uncovered part is shaded, the sky where nothing
/// is, and the soft contact shadows on the ground; then particles, then translucent meshes without depth writes. Objects wholly outside the
/// view are skipped.
/// Runs every frame, so it allocates nothing: lists come straight from the registry and buffers are reused.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    // rlgl's cull modes.
    private const int CullFrontFaces = 0;
    private const int CullBackFaces = 1;

    /// <summary>A renderer whose top is no higher than this is ground: drawn before the shadows fall on it.</summary>
    public const float GroundTop = 0.1f;

    /// <summary>Fog begins this far from the eye (or at the far plane's half, if nearer) and hides everything by <see cref="FogEnd"/>.</summary>
    public const float FogStart = 60f;

    public const float FogEnd = 170f;

    /// <summary>Ground whose top is more than this above the shadows' plane hides them (a pad); the rest takes them.</summary>
    private const float RaisedAbove = 0.001f;

    private static readonly Type MeshRendererType = typeof(MeshRenderer);
    private static readonly Type CameraType = typeof(GameCamera);
    private static readonly Type LightType = typeof(DirectionalLight);

    /// <summary>Flat light when a scene has no sun, so its colours still show.</summary>
    private static readonly Vector3 AmbientWithoutSun = new(0.9f, 0.9f, 0.9f);

    private readonly Engine engine;
    private readonly MeshLibrary meshes;
    private readonly LightingShader lighting;
    private readonly ShadowBlobs shadows;
    private readonly ScreenQuad screenQuad;
    private readonly ShadowMap shadowMap;
    private readonly SkyBackdrop sky;
    private readonly ParticleRenderer particles = new();
    // The ground in two parts: what rises above the contact shadows' plane (pads, drawn before the shadows are
    // marked, which hides them there) and what lies under it (the grass, the soil), drawn darkened by the marks.
    private readonly InstanceBatches raisedGround = new() { SortsInstances = true };
    private readonly InstanceBatches groundBatches = new() { SortsInstances = true };
    private readonly InstanceBatches batches = new() { SortsInstances = true };
    private readonly List<MeshRenderer> mirrored = new();
    private readonly List<MeshRenderer> translucent = new();
    private Material singleMaterial;
    private Material instancedMaterial;
    private readonly MultisampleTarget? multisample;
    private bool levelOfDetail;
    private readonly FarCropImpostors impostors;
    private Vector3 towardSun, sunColor, ambient;
    private FrustumCuller view;
    private GroundCover groundCover;
    private bool cullingFrontFaces;

    /// <summary>Blobs only, or a shadow map from the sun; the graphics page may switch it at any frame.</summary>
    public Harvester.Game.Settings.ShadowQuality Shadows
    {
        set => shadowMap.Choose(value);
    }

    /// <summary>Far crops drawn as simpler shapes; the graphics page may switch it at any frame.</summary>
    public bool LevelOfDetail
    {
        get => levelOfDetail;
        set => levelOfDetail = value;
    }

    public SceneRenderer(Engine engine, ILog log, RenderOptions options, CropModelSet[]? cropModels = null)
    {
        this.engine = engine;
        multisample = PictureSetup.MultisampleFor(options.AntiAliasing, log);
        levelOfDetail = options.LevelOfDetail;
        meshes = new MeshLibrary(log);
        int[] crops = CropModels.RegisterAll(meshes, cropModels ?? CropModels.BuildAll());
        SceneryModels.RegisterAll(meshes);
        // A software renderer's frame is its pixels: there the light is worked out per corner (the faces are flat).
        lighting = new LightingShader(log, perVertex: PictureSetup.SoftwareRenderer());
        if (lighting.PerVertex) log.Info("Lighting per corner, fog per pixel (a software renderer).");
        impostors = new FarCropImpostors(meshes, lighting, crops);
        if (!impostors.Works) log.Warning("The impostor shader did not compile; far crops are drawn as meshes.");
        screenQuad = new ScreenQuad(log);
        shadows = new ShadowBlobs(log);
        shadowMap = new ShadowMap(log, lighting, lighting.InstancingWorks ? options.Shadows : Harvester.Game.Settings.ShadowQuality.Blobs);
        sky = new SkyBackdrop(screenQuad);
        singleMaterial = Raylib.LoadMaterialDefault();
        singleMaterial.Shader = lighting.Single;
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = lighting.Instanced;
    }

    public MeshLibrary Meshes => meshes;

    public LightingShader Lighting => lighting;

    /// <summary>Meshes drawn in the last frame; for the developer readout and tests.</summary>
    public int DrawnLastFrame { get; private set; }

    /// <summary>Crops (standing or flying) drawn in the last frame.</summary>
    public int CropsLastFrame { get; private set; }

    /// <summary>The native camera of the last frame, or null when the scene had none.</summary>
    public Camera3D? LastCamera { get; private set; }

    public void Draw()
    {
        DrawnLastFrame = 0;
        CropsLastFrame = 0;
        LastCamera = null;
        var camera = FirstLive(CameraType) as GameCamera;
        if (camera is not null)
        {
            var t = camera.Transform;
            float fov = Math.Clamp(camera.FieldOfView, 1f, 179f);
            view.Set(t.Position, t.Forward, t.Up, fov, Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetRenderHeight()), Near(camera), Far(camera));
            impostors.Clear(Room(), t.Position, t.Forward, fov);
            Gather(t.Position, t.Forward, DetailLevels.PixelsPerUnitAtOne(Raylib.GetRenderHeight(), fov));
            // Pictures are taken only once there are far crops to show, and before the scene's frame buffer is bound.
            if (impostors.Total > 0)
            {
                ApplyLight();
                impostors.Refresh(t.Forward, fov, towardSun, sunColor, ambient);
            }
            shadowMap.Render(meshes);
        }
        bool offscreen = multisample?.Begin(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) ?? false;
        try
        {
            if (camera is null) Raylib.ClearBackground(Color.Black);
            else DrawScene(camera);
        }
        finally
        {
            if (offscreen) multisample!.Resolve();
        }
    }

    private static float Near(GameCamera camera) => MathF.Max(camera.NearPlane, 0.001f);

    private static float Far(GameCamera camera) => MathF.Max(camera.FarPlane, Near(camera) + 0.01f);

    private void DrawScene(GameCamera camera)
    {
        Raylib.ClearBackground(ColorConversion.ToNative(camera.Background with { A = 1f }));
        var horizon = SkyBackdrop.Horizon(camera.Background, camera.Horizon);
        sky.DrawUnder(camera.Background, horizon);
        ApplyLight();

        float near = Near(camera);
        float far = Far(camera);
        var t = camera.Transform;
        float fov = Math.Clamp(camera.FieldOfView, 1f, 179f);
        lighting.SetView(Handedness.ToRenderSpace(t.Position), new Vector3(horizon.R, horizon.G, horizon.B),
            MathF.Min(FogStart, far * 0.5f), MathF.Min(FogEnd, far));

        var native = ToNativeCamera(camera, fov);
        LastCamera = native;
        Rlgl.SetClipPlanes(near, far);
        UseLighting(shadowMap.Apply());
        Raylib.BeginMode3D(native);
        try
        {
            // Nearest first: the opaque batches, the far crops' pictures, the mirrored meshes, and the ground
            // last, so only the ground the rest leaves uncovered is shaded. The shadows fall on that ground
            // alone (the depth test hides them behind what stands on it): where they merge, they are marked
            // before the ground under them and the ground's own pass darkens it by the marks; else each blob
            // darkens the ground already drawn.
            // Up to the raised ground all is opaque (alpha 1) and drawn unblended: the software renderer then
            // writes each pixel without reading back the one it replaces.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            DrawnLastFrame += batches.Draw(meshes, instancedMaterial);
            if (levelOfDetail) DrawImpostors(t.Position, t.Forward, t.Up, horizon, far);
            DrawMirrored();
            SetFrontFaceCulling(false);
            DrawnLastFrame += raisedGround.Draw(meshes, instancedMaterial);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
            bool marked = shadows.MarkBeforeGround();
            DrawnLastFrame += groundBatches.Draw(meshes, instancedMaterial);
            // The sky's quad would fail the depth test at every pixel where the ground fills the view.
            if (!groundCover.FillsView(t.Position, t.Forward, t.Up, fov, Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetRenderHeight()), near, far))
                sky.DrawBehind(camera.Background, horizon);
            if (marked) shadows.EndMarkedGround();
            else shadows.DrawBlobs();
            DrawnLastFrame += particles.Draw(engine, meshes, instancedMaterial, view);
            Rlgl.DisableDepthMask();
            DrawTranslucent();
        }
        finally
        {
            Rlgl.EnableColorBlend();
            Rlgl.EnableDepthMask();
            SetFrontFaceCulling(false);
            Raylib.EndMode3D();
            shadowMap.Release();
            UseLighting(false);
        }
    }

    /// <summary>
    /// What a frame's arrays make room for: the renderers that could be drawn (not the pools and hidden models of the
    /// scene), and half as many again, so that a bin filling up or crops being cut grow nothing in play; it grows by
    /// half again when they outnumber it, and never shrinks.
    /// </summary>
    private int Room()
    {
        int drawable = engine.Renderers.Drawable;
        if (drawable > gatherRoom) gatherRoom = drawable + drawable / 2;
        return gatherRoom;
    }

    private int gatherRoom;

    /// <summary>Sorts this frame's opaque renderers into ground, batches and mirrored ones, and lays their shadows.</summary>
    private void Gather(Vector3 eye, Vector3 forward, float pixelsPerUnitAtOne)
    {
        var list = engine.Objects.OfType(MeshRendererType);
        int count = list.Count;
        int meshCount = meshes.Count;
        int room = Room();
        raisedGround.Clear(meshCount);
        groundBatches.Clear(meshCount);
        batches.Clear(meshCount, room);
        shadows.Clear(room);
        // The map also takes renderers hidden only from the camera: room for every renderer (made only when it is on).
        shadowMap.Begin(meshCount, count, eye, forward, SunTowardInGame());
        bool mapped = shadowMap.Active;
        mirrored.Clear();
        mirrored.EnsureCapacity(room);
        groundCover.Clear();
        translucent.Clear();
        translucent.EnsureCapacity(room);
        bool instancing = lighting.InstancingWorks;
        float groundY = GroundTop * 0.5f;

        for (int i = 0; i < count; i++)
        {
            var renderer = (MeshRenderer)list[i];
            if (!IsDrawn(renderer) || renderer.Color.A < 1f)
            {
                if (mapped && renderer.ShadowWhileHidden) CastWhileHidden(renderer);
                // Picked out here so the translucent pass walks only its own few, not every renderer again.
                if (renderer.Color.A > 0f && IsDrawn(renderer)) translucent.Add(renderer);
                continue;
            }
            int id = meshes.IdOf(renderer);
            Matrix4x4 world = renderer.MeshMatrix;
            var box = new WorldBox(world, meshes.BoundsOf(id));
            bool ground = box.Top <= GroundTop;
            if (!ground && renderer.CastsShadow)
            {
                // Crops keep their blobs; the rest cast into the map near the focus and lay a blob only where it fades.
                if (mapped && !meshes.IsCrop(id))
                {
                    if (shadowMap.Reaches(box)) shadowMap.Add(id, Handedness.ToNativeModelMatrix(world));
                    float share = shadowMap.BlobShare(box);
                    if (share > 0f) AddShadow(box, groundY, share);
                }
                else AddShadow(box, groundY);
            }
            if (!view.MaySee(box.Centre, box.Radius)) continue;
            if (meshes.IsCrop(id)) CropsLastFrame++;
            if (!instancing || Handedness.Mirrors(world))
            {
                mirrored.Add(renderer);
                continue;
            }
            float distanceSquared = Vector3.DistanceSquared(box.Centre, eye);
            if (levelOfDetail && meshes.HasCoarserLevels(id))
            {
                int level = DetailLevels.ForDistanceSquared(distanceSquared, pixelsPerUnitAtOne);
                // A picture shows the crop standing: one lying cut on the ground keeps a mesh.
                if (level >= DetailLevels.Impostor && impostors.Has(id) && Upright(world))
                {
                    impostors.Add(id, world, Handedness.ToNativeModelMatrix(world), renderer.Color);
                    continue;
                }
                id = meshes.AtLevel(id, level);
            }
            // The ground's layers from the top down: the soil, the meadows and the pads cover the grass before it is shaded.
            if (ground)
            {
                (box.Top > groundY + RaisedAbove ? raisedGround : groundBatches).Add(id, Handedness.ToNativeModelMatrix(world), renderer.Color, GroundTop - box.Top);
                groundCover.Consider(box);
            }
            else batches.Add(id, Handedness.ToNativeModelMatrix(world), renderer.Color, distanceSquared);
        }
    }

    /// <summary>A part hidden because it stands in the camera's way still throws its shadow into the map (not a blob: it is not seen).</summary>
    private void CastWhileHidden(MeshRenderer renderer)
    {
        if (!renderer.CastsShadow || !renderer.IsActiveAndEnabled || !renderer.SceneObject.IsAlive || renderer.Color.A <= 0f) return;
        int id = meshes.IdOf(renderer);
        if (meshes.IsCrop(id)) return;
        Matrix4x4 world = renderer.MeshMatrix;
        var box = new WorldBox(world, meshes.BoundsOf(id));
        if (box.Top > GroundTop && shadowMap.Reaches(box)) shadowMap.Add(id, Handedness.ToNativeModelMatrix(world));
    }

    private static bool Upright(in Matrix4x4 world)
    {
        var up = new Vector3(world.M21, world.M22, world.M23);
        return up.Y > 0.94f * up.Length();
    }

    private void DrawImpostors(Vector3 eye, Vector3 forward, Vector3 up, Harvester.Platform.Mathematics.Color horizon, float far)
    {
        Vector3 f = Handedness.ToRenderSpace(forward), u = Handedness.ToRenderSpace(up);
        // Render space is right-handed: right is forward across up.
        Vector3 right = Vector3.Normalize(Vector3.Cross(f, u));
        Vector3 trueUp = Vector3.Cross(right, f);
        DrawnLastFrame += impostors.Draw(Handedness.ToRenderSpace(eye), right, trueUp, new Vector3(horizon.R, horizon.G, horizon.B),
            new Vector2(MathF.Min(FogStart, far * 0.5f), MathF.Min(FogEnd, far)));
    }

    private void AddShadow(in WorldBox box, float groundY, float share = 1f)
    {
        // The blob reaches a little past the object; test that reach against the view.
        float reach = MathF.Max(box.Extent.X, box.Extent.Z) * 1.6f + 0.5f;
        var spot = new Vector3(box.Centre.X, groundY, box.Centre.Z);
        if (view.MaySee(spot, reach)) shadows.Add(box, groundY, share);
    }

    private void DrawMirrored()
    {
        for (int i = 0; i < mirrored.Count; i++)
        {
            var renderer = mirrored[i];
            DrawSingle(renderer, renderer.MeshMatrix);
        }
    }

    /// <summary>The translucent renderers the gathering picked out, in the scene's order, each alone (no depth writes).</summary>
    private void DrawTranslucent()
    {
        for (int i = 0; i < translucent.Count; i++)
        {
            var renderer = translucent[i];
            Matrix4x4 world = renderer.MeshMatrix;
            var box = new WorldBox(world, meshes.BoundsOf(meshes.IdOf(renderer)));
            if (!view.MaySee(box.Centre, box.Radius)) continue;
            DrawSingle(renderer, world);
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

    /// <summary>The lighting variant the scene's materials draw with: the one reading the shadow map, or the plain one.</summary>
    private void UseLighting(bool shadowed)
    {
        singleMaterial.Shader = shadowed ? lighting.ShadowedSingle : lighting.Single;
        instancedMaterial.Shader = shadowed ? lighting.ShadowedInstanced : lighting.Instanced;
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
            (towardSun, sunColor, ambient) = (Vector3.UnitY, Vector3.Zero, AmbientWithoutSun);
        }
        else
        {
            // The light shines along its forward direction; surfaces are lit from the opposite way.
            towardSun = Vector3.Normalize(Handedness.ToRenderSpace(-sun.Transform.Forward));
            var c = sun.Color;
            var a = sun.Ambient;
            sunColor = new Vector3(c.R, c.G, c.B) * MathF.Max(sun.Intensity, 0f);
            ambient = new Vector3(a.R, a.G, a.B);
        }
        lighting.SetLight(towardSun, sunColor, ambient);
    }

    /// <summary>The unit vector toward the first live sun, game space (straight up without one).</summary>
    private Vector3 SunTowardInGame() =>
        FirstLive(LightType) is DirectionalLight sun && sun.Transform.Forward.LengthSquared() > 1e-6f
            ? Vector3.Normalize(-sun.Transform.Forward)
            : Vector3.UnitY;

    private static Camera3D ToNativeCamera(GameCamera camera, float fov)
    {
        var t = camera.Transform;
        Vector3 position = Handedness.ToRenderSpace(t.Position);
        Vector3 forward = Handedness.ToRenderSpace(t.Forward);
        Vector3 up = Handedness.ToRenderSpace(t.Up);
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
        shadows.Dispose();
        shadowMap.Dispose();
        screenQuad.Dispose();
        batches.Dispose();
        raisedGround.Dispose();
        groundBatches.Dispose();
        particles.Dispose();
        impostors.Dispose();
        multisample?.Dispose();
        lighting.Dispose();
        meshes.Dispose();
    }
}
