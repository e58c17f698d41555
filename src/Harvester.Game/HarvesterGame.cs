using Harvester.Game.Analytics;
using Harvester.Game.AntiCheat;
using Harvester.Game.Autoplay;
using Harvester.Game.Content;
using Harvester.Game.Saving;
using Harvester.Game.State;
using Harvester.Platform;

namespace Harvester.Game;

/// <summary>Puts the game into an engine: its settings, its game state and scenes. <see cref="Boot"/> starts at the splash.</summary>
public static class HarvesterGame
{
    public static void Install(Engine engine, GameSettings settings)
    {
        var game = GameState.Of(engine);
        game.Settings = settings;
        game.Reports = new GameReports(engine);
        var levels = LevelCatalog.LoadBuiltIn();
        engine.SetExtension(levels);
        // The ad gateway's reward dispatch, with the rows the power-up and upgrade tables give.
        engine.SetExtension(GameRewardRoutes.Build());
        SavedRanges.Check(engine, levels.Count, Upgrades.UpgradeLines.SavedLevelRanges);
        CheatDetection.Install(engine);
        // The player's own driving keys, laid over the action document before any level enables it.
        Settings.DriveBindings.Of(engine);
        engine.Scenes.Add(BuildIndex.Splash, "Splash", SplashScene.Build);
        engine.Scenes.Add(BuildIndex.Startup, "Startup", StartupScene.Build);
        for (int n = 1; n <= levels.Count; n++)
        {
            var level = levels[n];
            engine.Scenes.Add(BuildIndex.OfLevel(n), $"Level {n}", e => LevelScene.Build(e, level));
        }
        if (settings.Autoplay) AutoplayBot.Install(engine, settings.LevelsToPlay, settings.AutoplayVideos);
        if (settings.ScreenState is string name && Developer.ScreenStates.Find(name) is { } state) Developer.ScreenStates.Follow(engine, state);
    }

    public static void Boot(Engine engine) => engine.LoadSceneNow(BuildIndex.Splash);
}
