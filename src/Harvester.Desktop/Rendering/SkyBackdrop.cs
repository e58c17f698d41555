using Raylib_cs;
using GameColor = Harvester.Platform.Mathematics.Color;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// The sky behind the scene: the camera's background colour overhead, turning toward the horizon's colour (the
/// camera's own, or a warm haze), where the fog takes the same colour so the far field melts into it. It is laid
/// at the far end of the depth range after the opaque scene, so only the pixels nothing else covers are shaded
/// (from the trailing camera that is a strip at the top, or none at all), not the whole screen under the scene.
/// </summary>
internal sealed class SkyBackdrop(ScreenQuad quad)
{
    private static readonly GameColor WarmHaze = new(1f, 0.93f, 0.8f);

    /// <summary>How far the horizon moves from the background colour toward the warm haze.</summary>
    private const float HazeAmount = 0.45f;

    public static GameColor Horizon(GameColor background, GameColor? horizon = null) =>
        (horizon ?? GameColor.Lerp(background, WarmHaze, HazeAmount)) with { A = 1f };

    /// <summary>Before the scene, outside 3D mode: only where the quad's shader is missing, the whole screen.</summary>
    public void DrawUnder(GameColor background, GameColor horizon)
    {
        if (quad.Works) return;
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), Top(background), Bottom(horizon));
    }

    /// <summary>In 3D mode, after every opaque mesh and before anything blended: the pixels still empty.</summary>
    public void DrawBehind(GameColor background, GameColor horizon)
    {
        if (!quad.Works) return;
        Rlgl.DisableDepthMask();
        quad.Draw(Top(background), Bottom(horizon));
        Rlgl.EnableDepthMask();
    }

    private static Color Top(GameColor background) => ColorConversion.ToNative(background with { A = 1f });

    private static Color Bottom(GameColor horizon) => ColorConversion.ToNative(horizon);
}
