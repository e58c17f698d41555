namespace Harvester.Game.Autoplay;

/// <summary>Why the bot gave up its run (a level it could not finish); the host ends the run with a failure.</summary>
public sealed record AutoplayFailure(string Reason);
