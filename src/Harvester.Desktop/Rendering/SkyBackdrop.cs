using Raylib_cs;
using GameColor = Harvester.Platform.Mathematics.Color;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// The sky behind the scene: the camera's background colour overhead, turning toward the horizon's colour (the
/// camera's own, or a warm haze), where the fog takes the same colour so the far field melts into it.
/// </summary>
internal static class SkyBackdrop
{
    private static readonly GameColor WarmHaze = new(1f, 0.93f, 0.8f);

    /// <summary>How far the horizon moves from the background colour toward the warm haze.</summary>
    private const float HazeAmount = 0.45f;

    public static GameColor Horizon(GameColor background, GameColor? horizon = null) =>
        (horizon ?? GameColor.Lerp(background, WarmHaze, HazeAmount)) with { A = 1f };

    public static void Draw(GameColor background, GameColor horizon)
    {
        var top = ColorConversion.ToNative(background with { A = 1f });
        var bottom = ColorConversion.ToNative(horizon);
        Raylib.DrawRectangleGradientV(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), top, bottom);
    }
}
