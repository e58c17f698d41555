namespace Harvester.Game.Settings;

/// <summary>How the game's picture fills the screen.</summary>
public enum DisplayMode
{
    Windowed,
    /// <summary>The whole screen, at the chosen resolution (the screen's mode changes).</summary>
    Fullscreen,
    /// <summary>A window without a frame covering the whole screen at the screen's own size.</summary>
    Borderless,
}

/// <summary>Smoothing of the scene's edges: chosen from the renderer, none, or 2 or 4 samples per pixel.</summary>
public enum EdgeSmoothing
{
    Auto,
    Off,
    TwoX,
    FourX,
}

/// <summary>
/// How objects shade the ground: chosen from the renderer, soft blobs under each object only, or a shadow map
/// from the sun (low: a smaller map and fewer taps; high: a larger map and softer edges).
/// </summary>
public enum ShadowQuality
{
    Auto,
    Blobs,
    Low,
    High,
}

/// <summary>A picture size in pixels.</summary>
public readonly record struct Resolution(int Width, int Height)
{
    public long Pixels => (long)Width * Height;

    public override string ToString() => $"{Width} x {Height}";
}

/// <summary>The player's graphics choices, kept with the window's state.</summary>
public sealed record GraphicsChoices
{
    /// <summary>The frame-rate caps on offer, in the page's order; 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> FrameCaps = [30, 60, 120, 0];

    public DisplayMode Mode { get; init; } = DisplayMode.Windowed;

    /// <summary>The window's size when windowed, the screen's mode in full screen.</summary>
    public Resolution Resolution { get; init; } = new(1280, 720);

    public bool VSync { get; init; }

    /// <summary>Frames per second at most; 0 leaves the frames unpaced (or paced by vertical sync alone).</summary>
    public int FrameCap { get; init; } = 60;

    public EdgeSmoothing AntiAliasing { get; init; } = EdgeSmoothing.Auto;

    public bool LevelOfDetail { get; init; } = true;

    public ShadowQuality Shadows { get; init; } = ShadowQuality.Auto;
}

/// <summary>One line of the graphics page.</summary>
public enum GraphicsSetting
{
    Mode,
    Resolution,
    VSync,
    FrameCap,
    AntiAliasing,
    LevelOfDetail,
    Shadows,
}

/// <summary>When a changed choice takes effect.</summary>
public enum GraphicsTakesEffect
{
    Now,
    NextLaunch,
    /// <summary>Kept for later launches; this run keeps what the command line said.</summary>
    AfterCommandLine,
}
