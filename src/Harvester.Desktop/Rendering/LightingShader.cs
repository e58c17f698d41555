using System.Numerics;
using Harvester.Platform.Diagnostics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// Our lighting: softly wrapped diffuse light from the sun, plus ambient light shaded by a hemisphere (more
/// from the sky above than from the ground below), so faces turned from the sun keep their shape; far surfaces
/// fade into the fog colour; where a shadow map is given, the sun's share is read from it. Vertex colours (a model's leaves and body) multiply the object's colour. Two
/// variants share the light: one for single meshes (colour from the material), one for instanced batches
/// (colour per instance).
/// </summary>
internal sealed unsafe class LightingShader : IDisposable
{
    private const string SingleVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec3 worldNormal;
        out vec3 worldPosition;
        out vec4 surfaceColor;
        void main()
        {
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            surfaceColor = colDiffuse * vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Each instance's matrix carries its colour in the projective row, which is (0, 0, 0, 1) for any
    // placement; the shader reads the colour out and restores the row.
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldNormal;
        out vec3 worldPosition;
        out vec4 surfaceColor;
        void main()
        {
            mat4 model = instanceTransform;
            surfaceColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]) * vertexColor;
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            // Normal matrix of a rotation times a scale, without an inverse per vertex: M * S^-2.
            mat3 m = mat3(model);
            vec3 inverseScaleSquared = 1.0 / max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-12));
            worldNormal = m * (vertexNormal * inverseScaleSquared);
            vec4 world = model * vec4(vertexPosition, 1.0);
            worldPosition = world.xyz;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 worldNormal;
        in vec3 worldPosition;
        in vec4 surfaceColor;
        uniform vec3 towardSun;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform sampler2DShadow shadowMap;
        uniform mat4 lightMatrix;
        // Focus (xyz) and whether a map is read (w); reach, fade width, texel size and taps.
        uniform vec4 shadowFocus;
        uniform vec4 shadowSetup;
        out vec4 finalColor;

        const vec3 skyTint = vec3(1.06, 1.07, 1.14);
        const vec3 groundTint = vec3(0.78, 0.70, 0.60);

        // The share of sunlight a point gets: 1 in the open, less behind a caster, 1 again toward the map's rim.
        float sunShare(vec3 n, float facing)
        {
            float d = length(worldPosition.xz - shadowFocus.xz);
            float fade = 1.0 - smoothstep(shadowSetup.x, shadowSetup.x + shadowSetup.y, d);
            if (fade <= 0.0) return 1.0;
            float texel = shadowSetup.z;
            // Pushed off the surface along its normal, the more the flatter the sun strikes it: no acne, and the
            // shadow still meets its caster's foot.
            vec3 p = worldPosition + n * texel * (0.6 + 1.6 * (1.0 - clamp(facing, 0.0, 1.0)));
            vec4 c = lightMatrix * vec4(p, 1.0);
            vec3 s = c.xyz / c.w * 0.5 + 0.5;
            if (s.x <= 0.0 || s.y <= 0.0 || s.x >= 1.0 || s.y >= 1.0 || s.z >= 1.0) return 1.0;
            s.z -= 0.0008;
            float step = 1.0 / textureSize(shadowMap, 0).x;
            float lit;
            if (shadowSetup.w > 4.5)
            {
                lit = 0.0;
                for (int y = -1; y <= 1; y++)
                    for (int x = -1; x <= 1; x++)
                        lit += texture(shadowMap, vec3(s.xy + vec2(x, y) * step, s.z));
                lit /= 9.0;
            }
            else
            {
                lit = (texture(shadowMap, vec3(s.xy + vec2(-0.5, -0.5) * step, s.z))
                     + texture(shadowMap, vec3(s.xy + vec2(0.5, -0.5) * step, s.z))
                     + texture(shadowMap, vec3(s.xy + vec2(-0.5, 0.5) * step, s.z))
                     + texture(shadowMap, vec3(s.xy + vec2(0.5, 0.5) * step, s.z))) * 0.25;
            }
            return mix(1.0, lit, fade);
        }

        void main()
        {
            vec3 n = normalize(worldNormal);
            float facing = dot(n, towardSun);
            // Part plain Lambert, part wrapped, so the line between lit and unlit is soft rather than hard.
            float diffuse = mix(max(facing, 0.0), max((facing + 0.4) / 1.4, 0.0), 0.3);
            if (shadowFocus.w > 0.5 && diffuse > 0.0) diffuse *= sunShare(n, facing);
            vec3 hemisphere = ambientColor * mix(groundTint, skyTint, n.y * 0.5 + 0.5);
            vec3 color = surfaceColor.rgb * (hemisphere + sunColor * diffuse);
            float fog = clamp((distance(worldPosition, cameraPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(color, surfaceColor.a);
        }
        """;

    private readonly LightUniforms single;
    private readonly LightUniforms instanced;

    public LightingShader(ILog log)
    {
        Single = Load(SingleVertexSource, "single-mesh", log);
        Instanced = Load(InstancedVertexSource, "instanced", log);
        InstancingWorks = Instanced.Id != Rlgl.GetShaderIdDefault();
        if (InstancingWorks)
        {
            // The native library feeds per-instance matrices to the attribute at the model-matrix slot.
            Instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Instanced, "instanceTransform");
        }
        single = new LightUniforms(Single);
        instanced = new LightUniforms(Instanced);
    }

    public Shader Single { get; }

    public Shader Instanced { get; }

    /// <summary>False when the instanced variant did not compile; every mesh is then drawn on its own.</summary>
    public bool InstancingWorks { get; }

    /// <param name="towardSun">Unit vector from a surface toward the sun, in render space.</param>
    public void SetLight(Vector3 towardSun, Vector3 sunColor, Vector3 ambientColor)
    {
        single.SetLight(towardSun, sunColor, ambientColor);
        instanced.SetLight(towardSun, sunColor, ambientColor);
    }

    /// <summary>Shadows read from a map for the draws that follow, or none (<paramref name="setup"/> null).</summary>
    public void SetShadows(ShadowSetup? setup)
    {
        single.SetShadows(setup);
        instanced.SetShadows(setup);
    }

    /// <summary>Fog of <paramref name="color"/> from <paramref name="start"/> to <paramref name="end"/> world units from the eye.</summary>
    public void SetView(Vector3 cameraPosition, Vector3 color, float start, float end)
    {
        single.SetView(cameraPosition, color, start, end);
        instanced.SetView(cameraPosition, color, start, end);
    }

    private static Shader Load(string vertexSource, string variant, ILog log)
    {
        var shader = Raylib.LoadShaderFromMemory(vertexSource, FragmentSource);
        if (shader.Id == Rlgl.GetShaderIdDefault()) log.Error($"The {variant} lighting shader did not compile; those meshes are drawn unlit.");
        return shader;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(Single);
        Raylib.UnloadShader(Instanced);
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
