namespace Harvester.Game;

/// <summary>How the game was started: the options that change game behaviour rather than the host.</summary>
public sealed record GameSettings
{
    /// <summary>Developer mode: the debug keys (reload, wipe) act only when it is on.</summary>
    public bool DeveloperMode { get; init; }

    /// <summary>The ad service's application key; a build for another ad account sets its own.</summary>
    public string AdAppKey { get; init; } = "b2c9f0e3a";

    /// <summary>The first attribution service's developer key; kept out of the code and never logged.</summary>
    public string AttributionDevKey { get; init; } = "";

    /// <summary>The application id given to the first attribution service.</summary>
    public string AttributionAppId { get; init; } = "";

    /// <summary>Where internet time is asked for.</summary>
    public string TimeServiceUri { get; init; } = "https://timeapi.io/api/Time/current/zone?timeZone=Greenwich";
}
