using System.Numerics;
using Harvester.Platform.Diagnostics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// Our lighting: Lambert diffuse from the sun, plus ambient light shaded by a soft hemisphere (more from the
/// sky above than from the ground below), so faces turned from the sun keep their shape.
/// </summary>
internal sealed unsafe class LightingShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldNormal;
        out vec3 worldPosition;
        void main()
        {
            worldPosition = (matModel * vec4(vertexPosition, 1.0)).xyz;
            worldNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 worldNormal;
        in vec3 worldPosition;
        uniform vec4 colDiffuse;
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
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    private readonly int towardSunLocation;
    private readonly int sunColorLocation;
    private readonly int ambientColorLocation;

    public LightingShader(ILog log)
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (Shader.Id == Rlgl.GetShaderIdDefault())
        {
            log.Error("The lighting shader did not compile; the scene is drawn unlit.");
        }
        towardSunLocation = Raylib.GetShaderLocation(Shader, "towardSun");
        sunColorLocation = Raylib.GetShaderLocation(Shader, "sunColor");
        ambientColorLocation = Raylib.GetShaderLocation(Shader, "ambientColor");
    }

    public Shader Shader { get; }

    /// <param name="towardSun">Unit vector from a surface toward the sun, in render space.</param>
    public void SetLight(Vector3 towardSun, Vector3 sunColor, Vector3 ambientColor)
    {
        Raylib.SetShaderValue(Shader, towardSunLocation, &towardSun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, sunColorLocation, &sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, ambientColorLocation, &ambientColor, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
