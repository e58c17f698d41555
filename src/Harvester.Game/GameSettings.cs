namespace Harvester.Game;

/// <summary>How the game was started: the options that change game behaviour rather than the host.</summary>
public sealed record GameSettings
{
    /// <summary>Developer mode: the debug keys (reload, wipe) act only when it is on.</summary>
    public bool DeveloperMode { get; init; }

    /// <summary>The autoplay bot plays the game through the player's own controls.</summary>
    public bool Autoplay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: level advances after which the bot ends the run; null plays on.</summary>
    public int? LevelsToPlay { get; init; }

    /// <summary>With <see cref="Autoplay"/>: the bot also takes video offers, at moments drawn from the seed.</summary>
    public bool AutoplayVideos { get; init; }

    /// <summary>A named moment of play (see <see cref="Developer.ScreenStates"/>) the game goes to once started; null plays normally.</summary>
    public string? ScreenState { get; init; }

    /// <summary>The ad service's application key; a build for another ad account sets its own.</summary>
    public string AdAppKey { get; init; } = "b2c9f0e3a";

    /// <summary>The first attribution service's developer key; set per build, never kept in code.</summary>
    public string AttributionDevKey { get; init; } = "";

    /// <summary>The application id the first attribution service knows this game by.</summary>
    public string AttributionAppId { get; init; } = "";

    /// <summary>Where the internet clock is read (Greenwich time, answered as JSON with "dateTime").</summary>
    public string TimeServiceUri { get; init; } = "https://timeapi.io/api/Time/current/zone?timeZone=Greenwich";

    /// <summary>The privacy policy the settings panel links to; set per build, else the page bundled in the install folder opens.</summary>
    public string PrivacyPolicyUri { get; init; } = "";

    /// <summary>The terms of use the settings panel links to; set per build, else the page bundled in the install folder opens.</summary>
    public string TermsUri { get; init; } = "";

    /// <summary>The folder the game runs from, which holds the bundled pages.</summary>
    public string InstallDirectory { get; init; } = AppContext.BaseDirectory;
}
