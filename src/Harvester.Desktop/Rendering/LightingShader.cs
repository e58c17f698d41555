using System.Numerics;
using Harvester.Platform.Diagnostics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// Our lighting: softly wrapped diffuse light from the sun, plus ambient light shaded by a hemisphere (more
/// from the sky above than from the ground below), so faces turned from the sun keep their shape; far surfaces
/// fade into the fog colour; where a shadow map is given, the sun's part is shaded by it. Vertex colours (a model's leaves and body) multiply the object's colour. Two
/// variants share the light: one for single meshes (colour from the material), one for instanced batches
/// (colour per instance).
/// </summary>
internal sealed unsafe class LightingShader : IDisposable
{
    // The vertex stages compute the surface and hand it on; "#LIT" turns them into the per-vertex variant.
    private const string SingleVertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        #SURFACE
        void main()
        {
            vec3 normal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            vec4 color = colDiffuse * vertexColor;
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            #HANDOVER
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Each instance's matrix carries its colour in the projective row, which is (0, 0, 0, 1) for any
    // placement; the shader reads the colour out and restores the row.
    private const string InstancedVertexSource = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        #SURFACE
        void main()
        {
            mat4 model = instanceTransform;
            vec4 color = vec4(model[0][3], model[1][3], model[2][3], model[3][3]) * vertexColor;
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            // Normal matrix of a rotation times a scale, without an inverse per vertex: M * S^-2.
            mat3 m = mat3(model);
            vec3 inverseScaleSquared = 1.0 / max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-12));
            vec3 normal = m * (vertexNormal * inverseScaleSquared);
            vec4 world = model * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            #HANDOVER
            gl_Position = mvp * world;
        }
        """;

    private const string LightFunction = """
        uniform vec3 towardSun;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        const vec3 skyTint = vec3(1.06, 1.07, 1.14);
        const vec3 groundTint = vec3(0.78, 0.70, 0.60);
        // The light on a surface in two parts: what the sky and the ground give, and what the sun adds where it reaches.
        vec3 lit(vec3 surface, vec3 normal, out vec3 sun)
        {
            vec3 n = normalize(normal);
            float facing = dot(n, towardSun);
            // Part plain Lambert, part wrapped, so the line between lit and unlit is soft rather than hard.
            float diffuse = mix(max(facing, 0.0), max((facing + 0.4) / 1.4, 0.0), 0.3);
            vec3 hemisphere = ambientColor * mix(groundTint, skyTint, n.y * 0.5 + 0.5);
            sun = surface * sunColor * diffuse;
            return surface * hemisphere;
        }
        """;

    // Read per pixel in either variant: the share of sunlight a point gets from the shadow map, 1 in the open,
    // less behind a caster, and 1 again toward the map's rim.
    private const string ShadowFunction = """
        uniform sampler2DShadow shadowMap;
        uniform mat4 lightMatrix;
        // The focus (xyz) and whether a map is read at all (w); the reach, the fade's width, a texel's size and the taps.
        uniform vec4 shadowFocus;
        uniform vec4 shadowSetup;
        float sunShare(vec3 normal)
        {
            if (shadowFocus.w < 0.5) return 1.0;
            float d = length(worldPosition.xz - shadowFocus.xz);
            float fade = 1.0 - smoothstep(shadowSetup.x, shadowSetup.x + shadowSetup.y, d);
            if (fade <= 0.0) return 1.0;
            // Read a little off the surface along its normal: no acne, and the shadow still meets its caster's foot.
            vec4 c = lightMatrix * vec4(worldPosition + normalize(normal) * shadowSetup.z * 1.5, 1.0);
            vec3 s = c.xyz / c.w * 0.5 + 0.5;
            if (s.x <= 0.0 || s.y <= 0.0 || s.x >= 1.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            s.z -= 0.0008;
            float texel = 1.0 / float(textureSize(shadowMap, 0).x);
            float open;
            // Each tap compares and blends the four nearest texels; more taps, a softer edge.
            if (shadowSetup.w > 4.5)
            {
                open = 0.0;
                for (int y = -1; y <= 1; y++)
                    for (int x = -1; x <= 1; x++)
                        open += texture(shadowMap, vec3(s.xy + vec2(x, y) * texel, s.z));
                open /= 9.0;
            }
            else
            {
                open = (texture(shadowMap, vec3(s.xy + vec2(-0.5, -0.5) * texel, s.z))
                      + texture(shadowMap, vec3(s.xy + vec2(0.5, -0.5) * texel, s.z))
                      + texture(shadowMap, vec3(s.xy + vec2(-0.5, 0.5) * texel, s.z))
                      + texture(shadowMap, vec3(s.xy + vec2(0.5, 0.5) * texel, s.z))) * 0.25;
            }
            return mix(1.0, open, fade);
        }
        """;

    private const string FragmentSource = """
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #SURFACE
        out vec4 finalColor;
        void main()
        {
            #LIGHT
            float fog = clamp((distance(worldPosition, cameraPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(color, alpha);
        }
        """;

    /// <summary>
    /// The two stages of one variant. Per pixel, the vertex stage hands on the normal and the colour and the
    /// fragment stage lights them; per vertex (a software renderer, where every pixel's work is the frame's
    /// cost), the vertex stage lights and the fragment stage only fogs. The models' faces are flat (a corner
    /// is shared only where its normal is the same), so the light across a face is the same either way; only
    /// the fog, which changes within a face, stays per pixel.
    /// </summary>
    /// <remarks>
    /// The shadowed variants keep the sun's part of the light apart to the fragment stage, where the shadow map
    /// takes its share of it; the plain ones add it at once and cost what they did before there were shadows.
    /// </remarks>
    private static (string Vertex, string Fragment) Sources(string vertex, bool perVertex, bool shadowed)
    {
        const string version = "#version 330\n";
        if (perVertex && !shadowed)
        {
            return (version + LightFunction + vertex
                    .Replace("#SURFACE", "out vec3 worldPosition;\n        out vec4 litColor;")
                    .Replace("#HANDOVER", "vec3 sun;\n            litColor = vec4(lit(color.rgb, normal, sun) + sun, color.a);"),
                version + FragmentSource
                    .Replace("#SURFACE", "in vec3 worldPosition;\n        in vec4 litColor;")
                    .Replace("#LIGHT", "vec3 color = litColor.rgb;\n            float alpha = litColor.a;"));
        }
        if (!shadowed)
        {
            return (version + vertex
                    .Replace("#SURFACE", "out vec3 worldNormal;\n        out vec3 worldPosition;\n        out vec4 surfaceColor;")
                    .Replace("#HANDOVER", "worldNormal = normal;\n            surfaceColor = color;"),
                version + LightFunction + FragmentSource
                    .Replace("#SURFACE", "in vec3 worldNormal;\n        in vec3 worldPosition;\n        in vec4 surfaceColor;")
                    .Replace("#LIGHT", "vec3 sun;\n            vec3 color = lit(surfaceColor.rgb, worldNormal, sun) + sun;\n            float alpha = surfaceColor.a;"));
        }
        if (perVertex)
        {
            return (version + LightFunction + vertex
                    .Replace("#SURFACE", "out vec3 worldNormal;\n        out vec3 worldPosition;\n        out vec4 litColor;\n        out vec3 sunPart;")
                    .Replace("#HANDOVER", "worldNormal = normal;\n            litColor = vec4(lit(color.rgb, normal, sunPart), color.a);"),
                version + FragmentSource
                    .Replace("#SURFACE", "in vec3 worldNormal;\n        in vec3 worldPosition;\n        in vec4 litColor;\n        in vec3 sunPart;\n" + ShadowFunction)
                    .Replace("#LIGHT", "vec3 color = litColor.rgb + sunPart * sunShare(worldNormal);\n            float alpha = litColor.a;"));
        }
        return (version + vertex
                .Replace("#SURFACE", "out vec3 worldNormal;\n        out vec3 worldPosition;\n        out vec4 surfaceColor;")
                .Replace("#HANDOVER", "worldNormal = normal;\n            surfaceColor = color;"),
            version + LightFunction + FragmentSource
                .Replace("#SURFACE", "in vec3 worldNormal;\n        in vec3 worldPosition;\n        in vec4 surfaceColor;\n" + ShadowFunction)
                .Replace("#LIGHT", "vec3 sun;\n            vec3 color = lit(surfaceColor.rgb, worldNormal, sun);\n            if (sun != vec3(0.0)) color += sun * sunShare(worldNormal);\n            float alpha = surfaceColor.a;"));
    }

    private readonly LightUniforms single;
    private readonly LightUniforms instanced;
    private readonly ILog log;
    private LightUniforms? shadowedSingle;
    private LightUniforms? shadowedInstanced;
    private bool shadowedTried;

    /// <param name="perVertex">Light each corner rather than each pixel (see <see cref="Sources"/>).</param>
    public LightingShader(ILog log, bool perVertex = false)
    {
        this.log = log;
        PerVertex = perVertex;
        Single = Load(Sources(SingleVertexSource, perVertex, false), "single-mesh", log);
        Instanced = Load(Sources(InstancedVertexSource, perVertex, false), "instanced", log);
        InstancingWorks = Instanced.Id != Rlgl.GetShaderIdDefault();
        if (InstancingWorks) FeedInstances(Instanced);
        single = new LightUniforms(Single);
        instanced = new LightUniforms(Instanced);
    }

    // The native library feeds per-instance matrices to the attribute at the model-matrix slot.
    private static void FeedInstances(Shader shader) =>
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");

    /// <summary>
    /// Makes the variants that read a shadow map, the first time shadows are asked for (a run that keeps the blobs
    /// never compiles them). False when they do not compile: the scene then keeps the blobs.
    /// </summary>
    public bool PrepareShadows()
    {
        if (shadowedTried) return shadowedSingle is not null;
        shadowedTried = true;
        if (!InstancingWorks) return false;
        var one = Raylib.LoadShaderFromMemory(Sources(SingleVertexSource, PerVertex, true).Vertex, Sources(SingleVertexSource, PerVertex, true).Fragment);
        var many = Raylib.LoadShaderFromMemory(Sources(InstancedVertexSource, PerVertex, true).Vertex, Sources(InstancedVertexSource, PerVertex, true).Fragment);
        if (one.Id == Rlgl.GetShaderIdDefault() || many.Id == Rlgl.GetShaderIdDefault())
        {
            log.Warning("The shadowed lighting shader did not compile; objects cast blobs only.");
            if (one.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(one);
            if (many.Id != Rlgl.GetShaderIdDefault()) Raylib.UnloadShader(many);
            return false;
        }
        FeedInstances(many);
        ShadowedSingle = one;
        ShadowedInstanced = many;
        shadowedSingle = new LightUniforms(one);
        shadowedInstanced = new LightUniforms(many);
        return true;
    }

    /// <summary>The single-mesh variant that reads the shadow map (after <see cref="PrepareShadows"/>).</summary>
    public Shader ShadowedSingle { get; private set; }

    /// <summary>The instanced variant that reads the shadow map (after <see cref="PrepareShadows"/>).</summary>
    public Shader ShadowedInstanced { get; private set; }

    public Shader Single { get; }

    /// <summary>Whether the light is worked out per corner (the software renderer's cheaper pixels).</summary>
    public bool PerVertex { get; }

    public Shader Instanced { get; }

    /// <summary>False when the instanced variant did not compile; every mesh is then drawn on its own.</summary>
    public bool InstancingWorks { get; }

    /// <param name="towardSun">Unit vector from a surface toward the sun, in render space.</param>
    public void SetLight(Vector3 towardSun, Vector3 sunColor, Vector3 ambientColor)
    {
        single.SetLight(towardSun, sunColor, ambientColor);
        instanced.SetLight(towardSun, sunColor, ambientColor);
        shadowedSingle?.SetLight(towardSun, sunColor, ambientColor);
        shadowedInstanced?.SetLight(towardSun, sunColor, ambientColor);
    }

    /// <summary>Shadows read from a map by the shadowed variants' draws that follow, or none (<paramref name="setup"/> null).</summary>
    public void SetShadows(ShadowSetup? setup)
    {
        shadowedSingle?.SetShadows(setup);
        shadowedInstanced?.SetShadows(setup);
    }

    /// <summary>Fog of <paramref name="color"/> from <paramref name="start"/> to <paramref name="end"/> world units from the eye.</summary>
    public void SetView(Vector3 cameraPosition, Vector3 color, float start, float end)
    {
        single.SetView(cameraPosition, color, start, end);
        instanced.SetView(cameraPosition, color, start, end);
        shadowedSingle?.SetView(cameraPosition, color, start, end);
        shadowedInstanced?.SetView(cameraPosition, color, start, end);
    }

    private static Shader Load((string Vertex, string Fragment) sources, string variant, ILog log)
    {
        var shader = Raylib.LoadShaderFromMemory(sources.Vertex, sources.Fragment);
        if (shader.Id == Rlgl.GetShaderIdDefault()) log.Error($"The {variant} lighting shader did not compile; those meshes are drawn unlit.");
        return shader;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Single);
        Raylib.UnloadShader(Instanced);
        if (shadowedSingle is null) return;
        Raylib.UnloadShader(ShadowedSingle);
        Raylib.UnloadShader(ShadowedInstanced);
    }

    private readonly struct LightUniforms(Shader shader)
    {
        private readonly int towardSun = Raylib.GetShaderLocation(shader, "towardSun");
        private readonly int sunColor = Raylib.GetShaderLocation(shader, "sunColor");
        private readonly int ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        private readonly int cameraPosition = Raylib.GetShaderLocation(shader, "cameraPosition");
        private readonly int fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        private readonly int fogRange = Raylib.GetShaderLocation(shader, "fogRange");
        private readonly int shadowMap = Raylib.GetShaderLocation(shader, "shadowMap");
        private readonly int lightMatrix = Raylib.GetShaderLocation(shader, "lightMatrix");
        private readonly int shadowFocus = Raylib.GetShaderLocation(shader, "shadowFocus");
        private readonly int shadowSetup = Raylib.GetShaderLocation(shader, "shadowSetup");

        public void SetShadows(ShadowSetup? setup)
        {
            if (shadowFocus < 0) return;
            if (setup is not { } s)
            {
                var off = Vector4.Zero;
                Raylib.SetShaderValue(shader, shadowFocus, &off, ShaderUniformDataType.Vec4);
                return;
            }
            int unit = ShadowMap.TextureUnit;
            var focus = new Vector4(s.Focus, 1f);
            var values = new Vector4(s.Reach, s.FadeWidth, s.Texel, s.Taps);
            Raylib.SetShaderValue(shader, shadowMap, &unit, ShaderUniformDataType.Sampler2D);
            Raylib.SetShaderValueMatrix(shader, lightMatrix, s.LightMatrix);
            Raylib.SetShaderValue(shader, shadowFocus, &focus, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, shadowSetup, &values, ShaderUniformDataType.Vec4);
        }

        public void SetLight(Vector3 toward, Vector3 sun, Vector3 ambient)
        {
            Raylib.SetShaderValue(shader, towardSun, &toward, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, sunColor, &sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, ambientColor, &ambient, ShaderUniformDataType.Vec3);
        }

        public void SetView(Vector3 eye, Vector3 fog, float start, float end)
        {
            var range = new Vector2(start, end);
            Raylib.SetShaderValue(shader, cameraPosition, &eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, fogColor, &fog, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, fogRange, &range, ShaderUniformDataType.Vec2);
        }
    }
}
