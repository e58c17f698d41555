namespace Harvester.Game.State;

/// <summary>What holds for the whole run of the game, across scene loads.</summary>
public sealed class PlaySession
{
    /// <summary>This run's launch has been counted (once per run, not per level).</summary>
    public bool IsLaunchCounted { get; set; }
    /// <summary>Real seconds played in this run.</summary>
    public float Playtime { get; set; }
    /// <summary>The install came from a rewarded campaign.</summary>
    public bool IsMafUser { get; set; }
    /// <summary>The tracking-authorization status the analytics service last answered (0 not determined … 3 authorized); -1 before any.</summary>
    public int TrackingConsent { get; set; } = -1;
}
