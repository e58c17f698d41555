using Harvester.Platform.Diagnostics;
using Raylib_cs;
using GameColor = Harvester.Platform.Mathematics.Color;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// The sky behind the scene: the camera's background colour overhead, turning toward the horizon's colour (the
/// camera's own, or a warm haze), where the fog takes the same colour so the far field melts into it. It is laid
/// at the far end of the depth range after the opaque scene, so only the pixels nothing else covers are shaded
/// (from the trailing camera that is a strip at the top, or none at all), not the whole screen under the scene.
/// </summary>
internal sealed class SkyBackdrop : IDisposable
{
    private static readonly GameColor WarmHaze = new(1f, 0.93f, 0.8f);

    /// <summary>How far the horizon moves from the background colour toward the warm haze.</summary>
    private const float HazeAmount = 0.45f;

    // The quad is given in clip space and kept at depth 1: it passes the depth test only where the cleared depth is left.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        out vec4 skyColor;
        void main()
        {
            skyColor = vertexColor;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 skyColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = skyColor;
        }
        """;

    private readonly Shader shader;
    private readonly bool works;

    public SkyBackdrop(ILog log)
    {
        shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        works = shader.Id != Rlgl.GetShaderIdDefault();
        if (!works) log.Warning("The sky shader did not compile; the sky is painted under the whole scene.");
    }

    public static GameColor Horizon(GameColor background, GameColor? horizon = null) =>
        (horizon ?? GameColor.Lerp(background, WarmHaze, HazeAmount)) with { A = 1f };

    /// <summary>Before the scene, outside 3D mode: only where the sky shader is missing, the whole screen.</summary>
    public void DrawUnder(GameColor background, GameColor horizon)
    {
        if (works) return;
        var top = ColorConversion.ToNative(background with { A = 1f });
        var bottom = ColorConversion.ToNative(horizon);
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), top, bottom);
    }

    /// <summary>In 3D mode, after every opaque mesh and before anything blended: the pixels still empty.</summary>
    public void DrawBehind(GameColor background, GameColor horizon)
    {
        if (!works) return;
        var top = ColorConversion.ToNative(background with { A = 1f });
        var bottom = ColorConversion.ToNative(horizon);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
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
        Rlgl.EnableDepthMask();
    }

    private static void Corner(Color color, float x, float y)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex3f(x, y, 0f);
    }

    public void Dispose()
    {
        if (works) Raylib.UnloadShader(shader);
    }
}
