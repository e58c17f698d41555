using System.Numerics;
using Harvester.Desktop.Rendering.Output;
using Harvester.Game.Settings;
using Harvester.Platform.Diagnostics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// Shadows cast from the sun: the casters' depth seen along the sunlight, drawn into a depth texture that covers a
/// square of the ground round the point the camera looks at (where the harvester is), and read back by the lighting
/// shader with a few filtered taps. The shadows fade out toward the square's rim, where each caster's contact blob
/// fades in, so there is no edge to see; crops are left to their blobs. Low and high differ in the map's size and
/// the taps. Falls back to blobs alone where the driver lacks what it needs (a depth texture to draw into and to
/// compare against).
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>Shadows are whole out to this many world units from the focus (across the ground)...</summary>
    public const float Reach = 24f;

    /// <summary>...and gone this much farther, where the blobs have taken over.</summary>
    public const float FadeWidth = 8f;

    /// <summary>Room past the fade for casters standing outside it whose shadow falls inside.</summary>
    private const float Margin = 6f;

    /// <summary>Half the side of the map's square, across the sunlight.</summary>
    public const float HalfSide = Reach + FadeWidth + Margin;

    /// <summary>How far back along the sunlight the map is taken from, and its depth.</summary>
    private const float LightDistance = 90f;

    private const float DepthRange = 180f;

    /// <summary>The focus moves this far ahead of the camera's look point, where more of the view is.</summary>
    private const float LeadAhead = 5f;

    /// <summary>The texture unit the map is read from: far above those the native library's materials and batches use.</summary>
    public const int TextureUnit = 13;

    // OpenGL names the native library does not wrap.
    private const int GlTexture2D = 0x0DE1;
    private const int GlTextureCompareMode = 0x884C;
    private const int GlTextureCompareFunc = 0x884D;
    private const int GlCompareRefToTexture = 0x884E;
    private const int GlLequal = 0x0203;
    private const int GlNone = 0;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlLinear = 0x2601;

    // The matrix sits past every attribute a mesh may have: the instanced draw switches its four slots off on the
    // mesh's vertex array afterwards, which must not take a normal or a colour from the mesh's other draws.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 9) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            mat4 model = instanceTransform;
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
        }
        """;

    private const string FragmentSource = """
        #version 330
        void main()
        {
        }
        """;

    private readonly ILog log;
    private readonly string renderer;
    private readonly delegate* unmanaged<int, int, int, void> texParameteri;
    private readonly delegate* unmanaged<int, void> drawBuffer;
    private readonly delegate* unmanaged<int, void> readBuffer;
    private readonly Shader shader;
    private Material material;
    private readonly InstanceBatches casters = new();
    private uint framebuffer;
    private uint depthTexture;
    private int size;
    private bool failed;
    private ShadowQuality quality = ShadowQuality.Blobs;

    // The focus and the sun's basis for the frame being gathered, in game space (the world's own axes).
    private Vector3 focus;
    private Vector3 lightRight, lightUp, towardSun;
    private Matrix4x4 lightMatrix;
    private bool drawnThisFrame;

    private readonly LightingShader lighting;

    public ShadowMap(ILog log, LightingShader lighting, ShadowQuality setting)
    {
        this.log = log;
        this.lighting = lighting;
        renderer = GlFunctions.TryLoad()?.RendererName() ?? "";
        texParameteri = (delegate* unmanaged<int, int, int, void>)GlFunctions.Lookup("glTexParameteri");
        drawBuffer = (delegate* unmanaged<int, void>)GlFunctions.Lookup("glDrawBuffer");
        readBuffer = (delegate* unmanaged<int, void>)GlFunctions.Lookup("glReadBuffer");
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        bool works = shader.Id != Rlgl.GetShaderIdDefault() && texParameteri != null && drawBuffer != null && readBuffer != null;
        if (!works)
        {
            failed = true;
            log.Warning("The shadow map cannot be drawn here; objects cast blobs only.");
        }
        else
        {
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
            material = Raylib.LoadMaterialDefault();
            material.Shader = shader;
        }
        Choose(setting);
    }

    /// <summary>The quality being drawn: blobs, low or high (auto resolved for this renderer; blobs when the map cannot be made).</summary>
    public ShadowQuality Quality => failed ? ShadowQuality.Blobs : quality;

    /// <summary>True while objects other than crops get their shadow from the map this frame.</summary>
    public bool Active => Quality != ShadowQuality.Blobs;

    /// <summary>Casters drawn into the map in the last frame.</summary>
    public int CastersLastFrame { get; private set; }

    public int MapSize => Quality switch
    {
        ShadowQuality.High => 2048,
        ShadowQuality.Low => 1024,
        _ => 0,
    };

    /// <summary>Filtered taps per shaded pixel (each a 2x2 comparison the texture unit blends).</summary>
    public int Taps => Quality == ShadowQuality.High ? 9 : 4;

    /// <summary>Takes the player's setting, resolving auto by the renderer, and says in the log what it chose.</summary>
    public void Choose(ShadowQuality setting)
    {
        quality = ShadowChoice.Resolve(setting, renderer);
        string why = setting == ShadowQuality.Auto
            ? AntiAliasingChoice.IsSoftwareRenderer(renderer) ? " (auto: a software renderer)" : " (auto: a graphics card)"
            : "";
        string shown = failed && quality != ShadowQuality.Blobs ? "blobs (no shadow map on this driver)" : ShadowChoice.NameOf(quality);
        log.Info($"Shadows: {shown}{why}.");
    }

    /// <summary>
    /// Starts a frame's gathering: the focus is where the camera's view meets the ground, a little ahead, and the
    /// square turns with the sun. Game space.
    /// </summary>
    public void Begin(int meshCount, int capacity, Vector3 eye, Vector3 forward, Vector3 sunDirectionTowardSun)
    {
        casters.Clear(meshCount, Active ? capacity : 0);
        drawnThisFrame = false;
        if (!Active) return;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        // Where the view's centre meets the ground; a view that looks level or up reaches out a fixed way instead.
        float along = forward.Y < -0.05f ? eye.Y / -forward.Y : 20f;
        var look = forward.Y < -0.05f ? eye + forward * MathF.Min(along, 60f) : eye + flat * along;
        towardSun = sunDirectionTowardSun.LengthSquared() > 1e-6f ? Vector3.Normalize(sunDirectionTowardSun) : Vector3.UnitY;
        var up = MathF.Abs(towardSun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        lightRight = Vector3.Normalize(Vector3.Cross(up, towardSun));
        lightUp = Vector3.Cross(towardSun, lightRight);
        var centre = new Vector3(look.X, 0f, look.Z) + flat * LeadAhead;
        // Whole texels across the sunlight: a focus that glides does not make the shadows' edges crawl.
        float texel = 2f * HalfSide / MapSize;
        float r = MathF.Round(Vector3.Dot(centre, lightRight) / texel) * texel;
        float u = MathF.Round(Vector3.Dot(centre, lightUp) / texel) * texel;
        float s = Vector3.Dot(centre, towardSun);
        focus = lightRight * r + lightUp * u + towardSun * s;
    }

    /// <summary>Whether a box may throw shadow into the map's square.</summary>
    public bool Reaches(in WorldBox box)
    {
        var d = box.Centre - focus;
        float radius = box.Radius;
        return MathF.Abs(Vector3.Dot(d, lightRight)) < HalfSide + radius && MathF.Abs(Vector3.Dot(d, lightUp)) < HalfSide + radius;
    }

    /// <summary>
    /// How much of its contact blob a caster keeps: none near the focus, where the map shadows it, all of it past the
    /// fade. The same curve the lighting shader fades the map's shadows with.
    /// </summary>
    public float BlobShare(in WorldBox box)
    {
        float dx = box.Centre.X - focus.X, dz = box.Centre.Z - focus.Z;
        float t = Math.Clamp((MathF.Sqrt(dx * dx + dz * dz) - Reach) / FadeWidth, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Adds a caster: its native model matrix.</summary>
    public void Add(int meshId, in Matrix4x4 nativeModel) => casters.Add(meshId, nativeModel, Harvester.Platform.Mathematics.Color.White);

    /// <summary>Draws this frame's casters into the map. Outside any other target, before the scene.</summary>
    public void Render(MeshLibrary meshes)
    {
        CastersLastFrame = 0;
        if (!Active) return;
        if (!lighting.PrepareShadows())
        {
            failed = true;
            return;
        }
        if (size != MapSize && !Build(MapSize)) return;
        var target = new RenderTexture2D
        {
            Id = framebuffer,
            Texture = new Texture2D { Id = depthTexture, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depthTexture, Width = size, Height = size, Mipmaps = 1 },
        };
        var from = Handedness.ToRenderSpace(focus + towardSun * LightDistance);
        var at = Handedness.ToRenderSpace(focus);
        var up = Handedness.ToRenderSpace(lightUp);
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetClipPlanes(1f, DepthRange);
        Raylib.BeginMode3D(new Camera3D(from, at, up, 2f * HalfSide, CameraProjection.Orthographic));
        lightMatrix = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Both faces: a caster's open or mirrored parts still block the light.
        Rlgl.DisableBackfaceCulling();
        CastersLastFrame = casters.Draw(meshes, material);
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        drawnThisFrame = true;
    }

    /// <summary>Hands the map to the lighting for the scene's draw; false when there is none this frame (the plain lighting draws).</summary>
    public bool Apply()
    {
        if (!drawnThisFrame) return false;
        Rlgl.ActiveTextureSlot(TextureUnit);
        Rlgl.EnableTexture(depthTexture);
        Rlgl.ActiveTextureSlot(0);
        lighting.SetShadows(new ShadowSetup(lightMatrix, Handedness.ToRenderSpace(focus), Reach, FadeWidth, 2f * HalfSide / size, Taps));
        return true;
    }

    /// <summary>After the scene: the lighting stops reading the map (pictures taken before the next map must not).</summary>
    public void Release()
    {
        if (!drawnThisFrame) return;
        lighting.SetShadows(null);
        Rlgl.ActiveTextureSlot(TextureUnit);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    private bool Build(int side)
    {
        ReleaseTargets();
        depthTexture = Rlgl.LoadTextureDepth(side, side, false);
        framebuffer = Rlgl.LoadFramebuffer();
        if (depthTexture == 0 || framebuffer == 0) return Fail(side);
        Rlgl.EnableTexture(depthTexture);
        // Compared as it is read, and blended over the four nearest texels: each tap is a small soft edge.
        texParameteri(GlTexture2D, GlTextureMinFilter, GlLinear);
        texParameteri(GlTexture2D, GlTextureMagFilter, GlLinear);
        texParameteri(GlTexture2D, GlTextureCompareMode, GlCompareRefToTexture);
        texParameteri(GlTexture2D, GlTextureCompareFunc, GlLequal);
        Rlgl.DisableTexture();
        Rlgl.EnableFramebuffer(framebuffer);
        // Depth alone: no colour is drawn or read.
        drawBuffer(GlNone);
        readBuffer(GlNone);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete) return Fail(side);
        size = side;
        return true;
    }

    private bool Fail(int side)
    {
        log.Warning($"The driver refused a {side}x{side} shadow map; objects cast blobs only.");
        ReleaseTargets();
        failed = true;
        return false;
    }

    private void ReleaseTargets()
    {
        // Unloading the frame buffer deletes the depth texture attached to it too.
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        else if (depthTexture != 0) Rlgl.UnloadTexture(depthTexture);
        framebuffer = 0;
        depthTexture = 0;
        size = 0;
    }

    public void Dispose()
    {
        ReleaseTargets();
        casters.Dispose();
        if (shader.Id == Rlgl.GetShaderIdDefault()) return;
        if (material.Maps != null)
        {
            material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
            Raylib.UnloadMaterial(material);
        }
        Raylib.UnloadShader(shader);
    }
}

/// <summary>What the lighting needs to read a shadow map: the sun's matrix, the focus and the fade (render space), the texel size and the taps.</summary>
internal readonly record struct ShadowSetup(Matrix4x4 LightMatrix, Vector3 Focus, float Reach, float FadeWidth, float Texel, int Taps);
