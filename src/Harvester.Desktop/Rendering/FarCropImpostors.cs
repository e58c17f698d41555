using System.Numerics;
using Harvester.Desktop.Rendering.Models;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// The far field's crops as impostors: each kind is photographed once into a small picture with the scene's own
/// light, seen along the camera's own direction, and every far crop of that kind is then one camera-facing quad
/// showing it (four corners in place of a few hundred), hazed by the same fog. The pictures are taken again when
/// the camera turns or the light changes. A crop this far away is some fifteen pixels tall, so the player
/// cannot tell the picture from the model.
/// </summary>
internal sealed unsafe class FarCropImpostors : IDisposable
{
    public const int PictureSize = 64;

    /// <summary>The camera may turn this far (cosine of the angle) before the pictures are taken again.</summary>
    private const float RetakeBelowCosine = 0.995f;

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec3 cameraRight;
        uniform vec3 cameraUp;
        out vec2 uv;
        out vec4 tint;
        out vec3 worldPosition;
        void main()
        {
            mat4 model = instanceTransform;
            tint = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            // The normal carries the model's centre; the position the corner's offset from it, in model units.
            float scale = length(model[0].xyz);
            vec3 centre = (model * vec4(vertexNormal, 1.0)).xyz;
            vec3 world = centre + (cameraRight * vertexPosition.x + cameraUp * vertexPosition.y) * scale;
            worldPosition = world;
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 uv;
        in vec4 tint;
        in vec3 worldPosition;
        uniform sampler2D texture0;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 picture = texture(texture0, uv);
            if (picture.a < 0.45) discard;
            vec3 color = picture.rgb / max(picture.a, 0.001) * tint.rgb;
            float fog = clamp((distance(worldPosition, cameraPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog)), 1.0);
        }
        """;

    private readonly MeshLibrary meshes;
    private readonly LightingShader lighting;
    private readonly Shader shader;
    private readonly int cameraRightLocation, cameraUpLocation, cameraPositionLocation, fogColorLocation, fogRangeLocation;
    private readonly int[] kindOfMesh;
    private readonly Kind[] kinds;
    private readonly InstanceBatches instances = new();
    private Material captureMaterial;
    private Vector3 takenForward;
    private Vector3 takenTowardSun, takenSun, takenAmbient;
    private bool taken;

    public FarCropImpostors(MeshLibrary meshes, LightingShader lighting, ReadOnlySpan<int> cropMeshes)
    {
        this.meshes = meshes;
        this.lighting = lighting;
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Works = shader.Id != Rlgl.GetShaderIdDefault() && lighting.InstancingWorks;
        kindOfMesh = new int[meshes.Count];
        Array.Fill(kindOfMesh, -1);
        kinds = new Kind[Works ? cropMeshes.Length : 0];
        if (!Works) return;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        cameraRightLocation = Raylib.GetShaderLocation(shader, "cameraRight");
        cameraUpLocation = Raylib.GetShaderLocation(shader, "cameraUp");
        cameraPositionLocation = Raylib.GetShaderLocation(shader, "cameraPosition");
        fogColorLocation = Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLocation = Raylib.GetShaderLocation(shader, "fogRange");
        captureMaterial = Raylib.LoadMaterialDefault();
        captureMaterial.Shader = lighting.Single;
        for (int k = 0; k < cropMeshes.Length; k++)
        {
            int id = cropMeshes[k];
            var bounds = meshes.BoundsOf(id);
            float radius = bounds.HalfSize.Length();
            var kind = new Kind
            {
                MeshId = id,
                Centre = bounds.Centre,
                Radius = radius,
                Quad = BuildQuad(bounds.Centre, radius),
                Picture = Raylib.LoadRenderTexture(PictureSize, PictureSize),
                Material = Raylib.LoadMaterialDefault(),
            };
            kind.Material.Shader = shader;
            kind.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = kind.Picture.Texture;
            kind.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
            kinds[k] = kind;
            kindOfMesh[id] = k;
        }
    }

    /// <summary>False when the shader did not compile: far crops then keep their meshes.</summary>
    public bool Works { get; }

    /// <summary>Impostors added this frame.</summary>
    public int Total => instances.Total;

    /// <summary>Whether mesh <paramref name="id"/> has an impostor.</summary>
    public bool Has(int id) => Works && id < kindOfMesh.Length && kindOfMesh[id] >= 0;

    /// <param name="capacity">The most impostors this frame can add (the renderers in the scene).</param>
    public void Clear(int capacity) => instances.Clear(kinds.Length, capacity);

    public void Add(int meshId, in Matrix4x4 nativeModel, Harvester.Platform.Mathematics.Color color) =>
        instances.Add(kindOfMesh[meshId], nativeModel, color with { A = 1f });

    /// <summary>
    /// Takes the pictures if the camera has turned or the light changed since they were taken. Call before the
    /// scene's frame buffer is bound, with the frame's light set; all directions in render space.
    /// </summary>
    public void Refresh(Vector3 forward, Vector3 up, Vector3 towardSun, Vector3 sun, Vector3 ambient)
    {
        if (!Works) return;
        if (taken && Vector3.Dot(forward, takenForward) >= RetakeBelowCosine && towardSun == takenTowardSun && sun == takenSun && ambient == takenAmbient) return;
        taken = true;
        takenForward = forward;
        takenTowardSun = towardSun;
        takenSun = sun;
        takenAmbient = ambient;
        for (int k = 0; k < kinds.Length; k++) Take(ref kinds[k], forward, up);
    }

    private void Take(ref Kind kind, Vector3 forward, Vector3 up)
    {
        float distance = kind.Radius * 4f;
        var eye = kind.Centre - forward * distance;
        // The picture is lit as the field is, without haze: the fog is added when it is drawn.
        lighting.SetView(eye, Vector3.One, 1e5f, 2e5f);
        Raylib.BeginTextureMode(kind.Picture);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetClipPlanes(distance * 0.1f, distance * 2f);
        Raylib.BeginMode3D(new Camera3D(eye, kind.Centre, up, kind.Radius * 2f, CameraProjection.Orthographic));
        Raylib.DrawMesh(meshes[kind.MeshId], captureMaterial, Matrix4x4.Identity);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        var texture = kind.Picture.Texture;
        Raylib.GenTextureMipmaps(&texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        kind.Picture.Texture = texture;
        kind.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    /// <returns>Impostors drawn.</returns>
    public int Draw(Vector3 cameraPosition, Vector3 right, Vector3 up, Vector3 fogColor, Vector2 fogRange)
    {
        if (!Works) return 0;
        Raylib.SetShaderValue(shader, cameraRightLocation, &right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, cameraUpLocation, &up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, cameraPositionLocation, &cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColorLocation, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogRangeLocation, &fogRange, ShaderUniformDataType.Vec2);
        for (int k = 0; k < kinds.Length; k++)
        {
            var slice = instances.InstancesOf(k);
            if (slice.Length == 0) continue;
            fixed (Matrix4x4* p = slice) Raylib.DrawMeshInstanced(kinds[k].Quad, kinds[k].Material, p, slice.Length);
        }
        return instances.Total;
    }

    /// <summary>Four corners around the origin, one radius out; the normal slot carries the model's centre.</summary>
    private static Mesh BuildQuad(Vector3 centre, float radius)
    {
        var mesh = new Mesh(4, 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var n = mesh.NormalsAs<Vector3>();
        var i = mesh.IndicesAs<ushort>();
        ReadOnlySpan<Vector2> corners = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
        for (int c = 0; c < 4; c++)
        {
            v[c] = new Vector3(corners[c].X * radius, corners[c].Y * radius, 0f);
            // A picture drawn into a texture has its first row at the bottom, as these coordinates do.
            uv[c] = new Vector2((corners[c].X + 1f) * 0.5f, (corners[c].Y + 1f) * 0.5f);
            n[c] = centre;
        }
        // Counter-clockwise as the camera sees it: right runs along +x, up along +y.
        i[0] = 0; i[1] = 1; i[2] = 2;
        i[3] = 0; i[4] = 2; i[5] = 3;
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        if (!Works) return;
        var plain = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        for (int k = 0; k < kinds.Length; k++)
        {
            Raylib.UnloadMesh(kinds[k].Quad);
            Raylib.UnloadRenderTexture(kinds[k].Picture);
            kinds[k].Material.Shader = plain;
            kinds[k].Material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
            Raylib.UnloadMaterial(kinds[k].Material);
        }
        captureMaterial.Shader = plain;
        Raylib.UnloadMaterial(captureMaterial);
        Raylib.UnloadShader(shader);
    }

    private struct Kind
    {
        public int MeshId;
        public Vector3 Centre;
        public float Radius;
        public Mesh Quad;
        public RenderTexture2D Picture;
        public Material Material;
    }
}
