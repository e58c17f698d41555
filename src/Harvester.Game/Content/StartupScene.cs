using System.Numerics;
using Harvester.Game.Analytics;
using Harvester.Platform;

namespace Harvester.Game.Content;

/// <summary>Build index 1: holds the objects that live for the whole run and forwards to the saved level.</summary>
internal static class StartupScene
{
    public static void Build(Engine engine)
    {
        SceneParts.Camera(engine, new Vector3(0f, 0f, -10f), Vector3.Zero, Palette.SplashBackground);
        engine.CreateObject("SdkInit").AddComponent<SdkInit>();
    }
}
