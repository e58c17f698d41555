using Harvester.Game.Ads;
using Harvester.Game.PowerUps;
using Harvester.Game.Upgrades;

namespace Harvester.Game.Content;

/// <summary>The game's reward dispatch, put in the engine by the game's install: the ad gateway's own rows with those the power-up and upgrade tables give.</summary>
public static class GameRewardRoutes
{
    public static RewardRoutes Build() => new([.. PowerUpType.RewardRoutes, .. UpgradeLines.RewardRoutes]);
}
