using Harvester.Platform.Diagnostics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// The whole window as one quad given in clip space, coloured from top to bottom, with a shader that reads no
/// texture: the cheapest way to touch every pixel, for the passes that must (the sky). It
/// lies at the far end of the depth range, so with the depth test on it fills only what nothing covers.
/// Drawn with whatever blend and depth state the caller has set.
/// </summary>
internal sealed class ScreenQuad : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 quadColor;
        void main()
        {
            quadColor = vertexColor;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 quadColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = quadColor;
        }
        """;

    private readonly Shader shader;

    public ScreenQuad(ILog log)
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        Works = shader.Id != Rlgl.GetShaderIdDefault();
        if (!Works) log.Warning("The screen quad's shader did not compile; the sky uses the library's rectangle.");
    }

    public bool Works { get; }

    public void Draw(Color top, Color bottom)
    {
        if (!Works) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(shader);
        Rlgl.Begin(DrawMode.Triangles);
        Corner(bottom, -1f, -1f);
        Corner(bottom, 1f, -1f);
        Corner(top, 1f, 1f);
        Corner(bottom, -1f, -1f);
        Corner(top, 1f, 1f);
        Corner(top, -1f, 1f);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Color color, float x, float y)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(x, y, 0f);
    }

    public void Dispose()
    {
        if (Works) Raylib.UnloadShader(shader);
    }
}
