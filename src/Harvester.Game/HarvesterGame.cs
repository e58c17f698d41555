using Harvester.Platform;

namespace Harvester.Game;

/// <summary>Puts the game into an engine: its scenes and settings; <see cref="Boot"/> starts at the splash.</summary>
public static class HarvesterGame
{
    public static void Install(Engine engine, GameSettings settings)
    {
        _ = settings;
        engine.Scenes.Add(0, "Splash", _ => { });
    }

    public static void Boot(Engine engine) => engine.LoadSceneNow(0);
}
