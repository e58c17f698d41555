using Raylib_cs;
using GameColor = Harvester.Platform.Mathematics.Color;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// The sky behind the scene: the camera's background colour overhead, warming and brightening toward the
/// horizon, where the fog takes the same colour so the far field melts into it.
/// </summary>
internal static class SkyBackdrop
{
    private static readonly GameColor WarmHaze = new(1f, 0.93f, 0.8f);

    /// <summary>How far the horizon moves from the background colour toward the warm haze.</summary>
    private const float HazeAmount = 0.45f;

    public static GameColor Horizon(GameColor background) => GameColor.Lerp(background, WarmHaze, HazeAmount) with { A = 1f };

    public static void Draw(GameColor background)
    {
        var top = ColorConversion.ToNative(background with { A = 1f });
        var bottom = ColorConversion.ToNative(Horizon(background));
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), top, bottom);
    }
}
