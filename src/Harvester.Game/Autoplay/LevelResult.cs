namespace Harvester.Game.Autoplay;

/// <summary>
/// One level the bot finished: crops taken into storage there, the coin balance after the advance,
/// the engine frame of the advance and the game seconds spent in the level.
/// </summary>
public sealed record LevelResult(int Level, int Harvested, int Coins, long Frame, float Seconds);
