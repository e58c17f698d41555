using System.Numerics;
using Harvester.Platform.Diagnostics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// Our lighting: Lambert diffuse from the sun, plus ambient light shaded by a soft hemisphere (more from the
/// sky above than from the ground below), so faces turned from the sun keep their shape. Two variants share
/// the light: one for single meshes (colour from the material), one for instanced batches (colour per instance).
/// </summary>
internal sealed unsafe class LightingShader : IDisposable
{
    private const string SingleVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        out vec3 worldNormal;
        out vec4 surfaceColor;
        void main()
        {
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            surfaceColor = colDiffuse;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Each instance's matrix carries its colour in the projective row, which is (0, 0, 0, 1) for any
    // placement; the shader reads the colour out and restores the row.
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 worldNormal;
        out vec4 surfaceColor;
        void main()
        {
            mat4 model = instanceTransform;
            surfaceColor = vec4(model[0][3], model[1][3], model[2][3], model[3][3]);
            model[0][3] = 0.0;
            model[1][3] = 0.0;
            model[2][3] = 0.0;
            model[3][3] = 1.0;
            // Normal matrix of a rotation times a scale, without an inverse per vertex: M * S^-2.
            mat3 m = mat3(model);
            vec3 inverseScaleSquared = 1.0 / max(vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2])), vec3(1e-12));
            worldNormal = m * (vertexNormal * inverseScaleSquared);
            gl_Position = mvp * (model * vec4(vertexPosition, 1.0));
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 worldNormal;
        in vec4 surfaceColor;
        uniform vec3 towardSun;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        out vec4 finalColor;

        const vec3 skyTint = vec3(1.08, 1.08, 1.12);
        const vec3 groundTint = vec3(0.72, 0.68, 0.62);

        void main()
        {
            vec3 n = normalize(worldNormal);
            float lambert = max(dot(n, towardSun), 0.0);
            vec3 hemisphere = ambientColor * mix(groundTint, skyTint, n.y * 0.5 + 0.5);
            vec3 light = hemisphere + sunColor * lambert;
            finalColor = vec4(surfaceColor.rgb * light, surfaceColor.a);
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
        single.Set(towardSun, sunColor, ambientColor);
        instanced.Set(towardSun, sunColor, ambientColor);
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

        public void Set(Vector3 toward, Vector3 sun, Vector3 ambient)
        {
            Raylib.SetShaderValue(shader, towardSun, &toward, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, sunColor, &sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, ambientColor, &ambient, ShaderUniformDataType.Vec3);
        }
    }
}
