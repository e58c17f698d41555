using System.Numerics;
using Harvester.Desktop.Rendering.Models;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// The far field's crops as impostors: each kind is photographed into small pictures with the scene's own light,
/// turned four ways and seen from three heights across the view, and every far crop is then one camera-facing
/// quad showing the picture nearest its own turn and the height it is seen from (four corners in place of a few
/// hundred), hazed by the same fog. The pictures are taken again when the camera turns or the light changes. A
/// crop this far away is under thirty pixels tall, so the player cannot tell the picture from the model.
/// </summary>
internal sealed unsafe class FarCropImpostors : IDisposable
{
    public const int PictureSize = 64;

    /// <summary>Turns of each kind photographed, a quarter turn apart.</summary>
    public const int Turns = 4;

    /// <summary>Heights the pictures are taken from: bands of the view from its bottom to its top.</summary>
    public const int Heights = 3;

    private const int PicturesPerKind = Turns * Heights;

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
            if (picture.a < 0.12) discard;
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
    private readonly Picture[] pictures;
    private readonly float[] heightBoundsSin = new float[Heights - 1];
    private Vector3 eye;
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
        pictures = [];
        if (!Works) return;
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        cameraRightLocation = Raylib.GetShaderLocation(shader, "cameraRight");
        cameraUpLocation = Raylib.GetShaderLocation(shader, "cameraUp");
        cameraPositionLocation = Raylib.GetShaderLocation(shader, "cameraPosition");
        fogColorLocation = Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLocation = Raylib.GetShaderLocation(shader, "fogRange");
        captureMaterial = Raylib.LoadMaterialDefault();
        captureMaterial.Shader = lighting.Single;
        pictures = new Picture[cropMeshes.Length * PicturesPerKind];
        for (int k = 0; k < cropMeshes.Length; k++)
        {
            int id = cropMeshes[k];
            var bounds = meshes.BoundsOf(id);
            float radius = bounds.HalfSize.Length();
            kinds[k] = new Kind { MeshId = id, Centre = bounds.Centre, Min = bounds.Min, Max = bounds.Max, Radius = radius };
            kindOfMesh[id] = k;
            for (int p = 0; p < PicturesPerKind; p++)
            {
                var picture = new Picture
                {
                    Target = Raylib.LoadRenderTexture(PictureSize, PictureSize),
                    Material = Raylib.LoadMaterialDefault(),
                    Quad = BuildQuad(bounds.Centre, radius),
                };
                picture.Material.Shader = shader;
                picture.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = picture.Target.Texture;
                picture.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Color.White;
                pictures[k * PicturesPerKind + p] = picture;
            }
        }
    }

    /// <summary>False when the shader did not compile: far crops then keep their meshes.</summary>
    public bool Works { get; }

    /// <summary>Impostors added this frame.</summary>
    public int Total => instances.Total;

    /// <summary>Whether mesh <paramref name="id"/> has an impostor.</summary>
    public bool Has(int id) => Works && id < kindOfMesh.Length && kindOfMesh[id] >= 0;

    /// <param name="capacity">The most impostors this frame can add (the renderers in the scene).</param>
    /// <param name="capacity">The most impostors this frame can add (the renderers in the scene).</param>
    /// <param name="eyePosition">The camera, in game space.</param>
    /// <param name="forward">The camera's forward direction, in game space.</param>
    public void Clear(int capacity, Vector3 eyePosition, Vector3 forward, float verticalFovDegrees)
    {
        instances.Clear(pictures.Length, capacity);
        eye = eyePosition;
        // The view from its bottom to its top, cut into equal bands by how steeply the eye looks down.
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float half = verticalFovDegrees * 0.5f * MathF.PI / 180f;
        for (int b = 0; b < heightBoundsSin.Length; b++)
        {
            float bound = pitch + half - 2f * half * (b + 1) / Heights;
            heightBoundsSin[b] = MathF.Sin(bound);
        }
    }

    /// <param name="world">The crop's placement in game space.</param>
    public void Add(int meshId, in Matrix4x4 world, in Matrix4x4 nativeModel, Harvester.Platform.Mathematics.Color color)
    {
        int picture = kindOfMesh[meshId] * PicturesPerKind + TurnOf(world) * Heights + HeightOf(world);
        instances.Add(picture, nativeModel, color with { A = 1f });
    }

    /// <summary>The nearest of the photographed turns to the crop's own turn about the vertical.</summary>
    private static int TurnOf(in Matrix4x4 world)
    {
        float angle = MathF.Atan2(-world.M13, world.M11);
        int turn = (int)MathF.Round(angle / (MathF.Tau / Turns));
        return ((turn % Turns) + Turns) % Turns;
    }

    /// <summary>The band of the view the crop is seen in: 0 the steepest (nearest), the last the flattest.</summary>
    private int HeightOf(in Matrix4x4 world)
    {
        var toCrop = new Vector3(world.M41, world.M42, world.M43) - eye;
        float length = toCrop.Length();
        float sinDown = length > 1e-4f ? -toCrop.Y / length : 1f;
        int band = 0;
        while (band < heightBoundsSin.Length && sinDown < heightBoundsSin[band]) band++;
        return band;
    }

    /// <summary>
    /// Takes the pictures if the camera has turned or the light changed since they were taken. Call before the
    /// scene's frame buffer is bound, with the frame's light set; <paramref name="forward"/> in game space, the
    /// light in render space.
    /// </summary>
    public void Refresh(Vector3 forward, float verticalFovDegrees, Vector3 towardSun, Vector3 sun, Vector3 ambient)
    {
        if (!Works) return;
        if (taken && Vector3.Dot(forward, takenForward) >= RetakeBelowCosine && towardSun == takenTowardSun && sun == takenSun && ambient == takenAmbient) return;
        taken = true;
        takenForward = forward;
        takenTowardSun = towardSun;
        takenSun = sun;
        takenAmbient = ambient;
        var level = new Vector3(forward.X, 0f, forward.Z);
        level = level.LengthSquared() > 1e-6f ? Vector3.Normalize(level) : Vector3.UnitZ;
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f));
        float half = verticalFovDegrees * 0.5f * MathF.PI / 180f;
        for (int h = 0; h < Heights; h++)
        {
            // The middle of band h, seen from that far down.
            float down = Math.Clamp(pitch + half - 2f * half * (h + 0.5f) / Heights, 0.02f, MathF.PI / 2f - 0.02f);
            var look = Handedness.ToRenderSpace(level * MathF.Cos(down) - Vector3.UnitY * MathF.Sin(down));
            var up = Vector3.Normalize(Vector3.UnitY - look * look.Y);
            for (int k = 0; k < kinds.Length; k++)
            {
                for (int turn = 0; turn < Turns; turn++)
                {
                    var placement = Handedness.ToNativeModelMatrix(Matrix4x4.CreateRotationY(turn * MathF.Tau / Turns));
                    Take(kinds[k], ref pictures[k * PicturesPerKind + turn * Heights + h], look, up, placement);
                }
            }
        }
    }

    private void Take(in Kind kind, ref Picture picture, Vector3 look, Vector3 up, in Matrix4x4 placement)
    {
        // The model turns about its own vertical axis through the origin; its centre turns with it.
        var turn = Matrix4x4.Transpose(placement);
        var centre = Vector3.Transform(kind.Centre, turn);
        // Frame the picture tightly around the box as this view sees it: a quad no bigger than the crop
        // shades no more empty pixels than it must.
        var right = Vector3.Normalize(Vector3.Cross(look, up));
        float rMin = float.MaxValue, rMax = float.MinValue, uMin = float.MaxValue, uMax = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? kind.Min.X : kind.Max.X, (c & 2) == 0 ? kind.Min.Y : kind.Max.Y, (c & 4) == 0 ? kind.Min.Z : kind.Max.Z);
            var d = Vector3.Transform(corner, turn) - centre;
            float r = Vector3.Dot(d, right), u = Vector3.Dot(d, up);
            rMin = MathF.Min(rMin, r);
            rMax = MathF.Max(rMax, r);
            uMin = MathF.Min(uMin, u);
            uMax = MathF.Max(uMax, u);
        }
        float halfSide = MathF.Max(rMax - rMin, uMax - uMin) * 0.5f * 1.02f;
        float offsetRight = (rMin + rMax) * 0.5f, offsetUp = (uMin + uMax) * 0.5f;
        SetQuad(picture.Quad, offsetRight, offsetUp, halfSide);

        float distance = kind.Radius * 4f;
        var target = centre + right * offsetRight + up * offsetUp;
        var from = target - look * distance;
        // The picture is lit as the field is, without haze: the fog is added when it is drawn.
        lighting.SetView(from, Vector3.One, 1e5f, 2e5f);
        Raylib.BeginTextureMode(picture.Target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetClipPlanes(distance * 0.1f, distance * 2f);
        Raylib.BeginMode3D(new Camera3D(from, target, up, halfSide * 2f, CameraProjection.Orthographic));
        Raylib.DrawMesh(meshes[kind.MeshId], captureMaterial, placement);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        var texture = picture.Target.Texture;
        Raylib.GenTextureMipmaps(&texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        picture.Target.Texture = texture;
        picture.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    /// <summary>Moves the quad's corners to a square of half side <paramref name="halfSide"/> around the offset (model units, along the view's right and up).</summary>
    private static void SetQuad(Mesh quad, float offsetRight, float offsetUp, float halfSide)
    {
        var v = quad.VerticesAs<Vector3>();
        for (int c = 0; c < 4; c++) v[c] = new Vector3(offsetRight + Corners[c].X * halfSide, offsetUp + Corners[c].Y * halfSide, 0f);
        fixed (Vector3* p = v) Raylib.UpdateMeshBuffer(quad, 0, p, 4 * sizeof(Vector3), 0);
    }

    private static readonly Vector2[] Corners = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];

    /// <returns>Impostors drawn.</returns>
    public int Draw(Vector3 cameraPosition, Vector3 right, Vector3 up, Vector3 fogColor, Vector2 fogRange)
    {
        if (!Works) return 0;
        Raylib.SetShaderValue(shader, cameraRightLocation, &right, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, cameraUpLocation, &up, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, cameraPositionLocation, &cameraPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogColorLocation, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, fogRangeLocation, &fogRange, ShaderUniformDataType.Vec2);
        for (int i = 0; i < pictures.Length; i++)
        {
            var slice = instances.InstancesOf(i);
            if (slice.Length == 0) continue;
            fixed (Matrix4x4* p = slice) Raylib.DrawMeshInstanced(pictures[i].Quad, pictures[i].Material, p, slice.Length);
        }
        return instances.Total;
    }

    /// <summary>Four corners around the origin (placed by <see cref="SetQuad"/>); the normal slot carries the model's centre.</summary>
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
        for (int c = 0; c < 4; c++)
        {
            v[c] = new Vector3(Corners[c].X * radius, Corners[c].Y * radius, 0f);
            // A picture drawn into a texture has its first row at the bottom, as these coordinates do.
            uv[c] = new Vector2((Corners[c].X + 1f) * 0.5f, (Corners[c].Y + 1f) * 0.5f);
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
        for (int i = 0; i < pictures.Length; i++)
        {
            Raylib.UnloadMesh(pictures[i].Quad);
            Raylib.UnloadRenderTexture(pictures[i].Target);
            pictures[i].Material.Shader = plain;
            pictures[i].Material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
            Raylib.UnloadMaterial(pictures[i].Material);
        }
        captureMaterial.Shader = plain;
        Raylib.UnloadMaterial(captureMaterial);
        Raylib.UnloadShader(shader);
    }

    private struct Kind
    {
        public int MeshId;
        public Vector3 Centre;
        public Vector3 Min, Max;
        public float Radius;
    }

    private struct Picture
    {
        public RenderTexture2D Target;
        public Material Material;
        public Mesh Quad;
    }
}
