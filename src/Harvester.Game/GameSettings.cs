namespace Harvester.Game;

/// <summary>How the game was started: the options that change game behaviour rather than the host.</summary>
public sealed record GameSettings
{
    /// <summary>Developer mode: the debug keys (reload, wipe) act only when it is on.</summary>
    public bool DeveloperMode { get; init; }

    /// <summary>The first attribution service's developer key; set per build, never kept in code.</summary>
    public string AttributionDevKey { get; init; } = "";

    /// <summary>The application id the first attribution service knows this game by.</summary>
    public string AttributionAppId { get; init; } = "";

    /// <summary>Where the internet clock is read (Greenwich time, answered as JSON with "dateTime").</summary>
    public string TimeServiceUri { get; init; } = "https://timeapi.io/api/Time/current/zone?timeZone=Greenwich";
}
