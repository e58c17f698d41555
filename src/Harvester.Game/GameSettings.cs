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

    /// <summary>The ad service's application key; a build for another ad account sets its own.</summary>
    public string AdAppKey { get; init; } = "b2c9f0e3a";
}
