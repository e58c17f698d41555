using Harvester.Desktop.CommandLine;
using Harvester.Game;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Hosting;

/// <summary>Builds the engine of one run and puts the game into it; the host boots it when it is ready to run frames.</summary>
public static class EngineFactory
{
    public static Engine Create(LaunchOptions options, string dataDirectory, ILog log)
    {
        var engine = new Engine(new EngineOptions
        {
            Log = log,
            Seed = options.Seed,
            DataDirectory = dataDirectory,
        });
        engine.Screen.Width = options.Width;
        engine.Screen.Height = options.Height;
        HarvesterGame.Install(engine, ToGameSettings(options));
        return engine;
    }

    public static GameSettings ToGameSettings(LaunchOptions options) => new()
    {
        DeveloperMode = options.DeveloperMode,
        Autoplay = options.Autoplay,
        LevelsToPlay = options.Levels,
    };
}
