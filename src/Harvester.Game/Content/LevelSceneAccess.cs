using Harvester.Platform;

namespace Harvester.Game.Content;

/// <summary>Builds a level scene from level data that is not in the built-in file (benchmarks, tools).</summary>
public static class LevelSceneAccess
{
    public static void Build(Engine engine, LevelData level) => LevelScene.Build(engine, level);
}
