using Harvester.Game.Economy;
using Harvester.Game.Flow;
using Harvester.Game.State;
using Harvester.Game.Upgrades;
using Harvester.Platform.Physics;
using Harvester.Platform.Scenes;

namespace Harvester.Game.Content;

/// <summary>
/// What the level builders made, published on the game state once the level is built, for the tools that
/// read a running level from outside (the autoplay bot, the developer screen presets).
/// </summary>
internal sealed record LevelParts(
    GameManager Game,
    HarvesterParts Harvester,
    Harvest.StandingCrop[] Crops,
    SphereCollider CollectionSphere,
    SceneObject GrandMarket,
    LocalMarket LocalMarket,
    UpgradeStation Station,
    SceneObject Finish,
    HudParts Hud,
    PowerUps.PowerUps PowerUps);

/// <summary>The level parts on the game state, typed.</summary>
internal static class LevelPartsAccess
{
    extension(GameState game)
    {
        public LevelParts? LevelParts
        {
            get => game.BuiltLevel as LevelParts;
            set => game.BuiltLevel = value;
        }
    }
}
