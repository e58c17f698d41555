using Harvester.Platform.Time;
using Raylib_cs;

namespace Harvester.Desktop.Hosting;

/// <summary>
/// Follows the engine's target frame rate and vertical sync, which the game may change at any time, unless
/// the player chose them on the graphics page: then vertical sync and the cap are the player's, both at once.
/// With the game's own pacing and vertical sync on, the display paces the frames and the target rate is not
/// applied on top.
/// </summary>
internal sealed class FramePacing
{
    private int appliedFrameCap = int.MinValue;
    private int appliedVSync = -1;

    /// <summary>The player's vertical sync and frame cap (0: none), winning over the game's; null follows the game.</summary>
    public (bool VSync, int FrameCap)? PlayerChoice { get; set; }

    /// <summary>The vertical sync the window is created with.</summary>
    public bool WantsVSync(GameTime time) => PlayerChoice is { } player ? player.VSync : time.VSyncCount > 0;

    public void Apply(GameTime time)
    {
        int vsync = WantsVSync(time) ? 1 : 0;
        if (vsync != appliedVSync)
        {
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            appliedVSync = vsync;
        }

        int cap = PlayerChoice is { } chosen ? chosen.FrameCap : vsync == 0 && time.TargetFrameRate > 0 ? time.TargetFrameRate : 0;
        if (cap != appliedFrameCap)
        {
            Raylib.SetTargetFPS(cap);
            appliedFrameCap = cap;
        }
    }

    /// <summary>Frames as fast as possible: for screenshots, where real time does not matter.</summary>
    public void Unpaced()
    {
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        appliedVSync = 0;
        appliedFrameCap = 0;
    }
}
