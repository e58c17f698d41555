using System.Numerics;
using Harvester.Game.Flow;
using Harvester.Platform;

namespace Harvester.Game.Content;

/// <summary>Build index 0: a plain splash that forwards to the start-up scene.</summary>
internal static class SplashScene
{
    public static void Build(Engine engine)
    {
        SceneParts.Camera(engine, new Vector3(0f, 0f, -10f), Vector3.Zero, Palette.SplashBackground);
        engine.CreateObject("Splash").AddComponent<SplashForward>();
    }
}
