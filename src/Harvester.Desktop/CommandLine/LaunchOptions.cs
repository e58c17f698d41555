using Harvester.Desktop.Rendering.Output;

namespace Harvester.Desktop.CommandLine;

/// <summary>How the ad stand-in answers requests for a rewarded video.</summary>
public enum AdAvailability
{
    Available,
    Unavailable,
    Fail,
}

/// <summary>Where network reachability comes from: the operating system, or a fixed answer.</summary>
public enum NetworkMode
{
    Auto,
    Online,
    Offline,
}

/// <summary>Everything the command line said about one run of the game. Built only by <see cref="LaunchCommandLine"/>.</summary>
public sealed record LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The folder given with --data-dir; null picks the per-user data folder.</summary>
    public string? DataDirectory { get; init; }

    public bool Headless { get; init; }

    public bool Autoplay { get; init; }

    /// <summary>The autoplay bot also watches rewarded videos, at moments drawn from the seed (--autoplay-videos).</summary>
    public bool AutoplayVideos { get; init; }

    /// <summary>Levels the autoplay bot plays before it stops; null: no limit.</summary>
    public int? Levels { get; init; }

    /// <summary>Simulated seconds after which the run stops; null: run until the game quits.</summary>
    public double? MaxSimSeconds { get; init; }

    public AdAvailability Ads { get; init; } = AdAvailability.Available;

    public NetworkMode Network { get; init; } = NetworkMode.Auto;

    /// <summary>The install campaign the attribution stand-in reports (--campaign); null: an organic install.</summary>
    public string? Campaign { get; init; }

    /// <summary>Seed of the engine's random numbers; null seeds from the clock.</summary>
    public int? Seed { get; init; }

    public int Width { get; init; } = DefaultWidth;

    public int Height { get; init; } = DefaultHeight;

    /// <summary>True when --width or --height was given: that size wins over the window remembered from the last run.</summary>
    public bool SizeGiven { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>PNG file the last frame is saved to; set only together with <see cref="Frames"/>.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run before quitting; null: no limit.</summary>
    public int? Frames { get; init; }

    public bool DeveloperMode { get; init; }

    /// <summary>A named moment of play to go to at start (hidden --screen-state); null plays normally.</summary>
    public string? ScreenState { get; init; }

    /// <summary>File every save moment is appended to (--trace-saves), for crash tests; null: no trace.</summary>
    public string? SaveTracePath { get; init; }

    /// <summary>File each frame's time in milliseconds is written to (--frame-times), one a line; null: not recorded.</summary>
    public string? FrameTimesPath { get; init; }
    /// <summary>Frames after which the host throws (hidden --fail-after-frames), to test the crash report; null never.</summary>
    public int? FailAfterFrames { get; init; }

    /// <summary>How the window draws the scene (--anti-aliasing, --lod, --shadows).</summary>
    public RenderOptions Render { get; init; } = new();

    /// <summary>True when --anti-aliasing was given: it wins over the graphics page for this run.</summary>
    public bool AntiAliasingGiven { get; init; }

    /// <summary>True when --lod was given: it wins over the graphics page for this run.</summary>
    public bool LevelOfDetailGiven { get; init; }

    /// <summary>True when --shadows was given: it wins over the graphics page for this run.</summary>
    public bool ShadowsGiven { get; init; }
}
