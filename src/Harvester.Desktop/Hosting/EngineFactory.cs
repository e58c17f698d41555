using Harvester.Desktop.CommandLine;
using Harvester.Desktop.Saves;
using Harvester.Desktop.Services;
using Harvester.Desktop.Services.Settings;
using Harvester.Game;
using Harvester.Platform;
using Harvester.Platform.Diagnostics;

namespace Harvester.Desktop.Hosting;

/// <summary>Builds the engine of one run and puts the game into it; the host boots it when it is ready to run frames.</summary>
public static class EngineFactory
{
    public static Engine Create(LaunchOptions options, string dataDirectory, ILog log, Func<string, string?>? environment = null)
    {
        var engine = new Engine(new EngineOptions
        {
            Log = log,
            Seed = options.Seed,
            DataDirectory = dataDirectory,
        });
        if (options.SaveTracePath is { } tracePath) SaveTrace.Attach(engine, tracePath, log);
        engine.Screen.Width = options.Width;
        engine.Screen.Height = options.Height;
        // The services are in place before the game: its first components start them.
        var services = LocalServices.Install(engine, dataDirectory, LocalServicesOptions.From(options));
        try
        {
            var keys = ServiceSettingsLoader.Load(dataDirectory, environment ?? Environment.GetEnvironmentVariable, log);
            HarvesterGame.Install(engine, keys.ApplyTo(ToGameSettings(options)));
        }
        catch
        {
            services.Dispose();
            throw;
        }
        return engine;
    }

    public static GameSettings ToGameSettings(LaunchOptions options) => new()
    {
        DeveloperMode = options.DeveloperMode,
        Autoplay = options.Autoplay,
        LevelsToPlay = options.Levels,
        AutoplayVideos = options.AutoplayVideos,
        ScreenState = options.ScreenState,
    };

    /// <summary>The host's last step, after <see cref="Engine.Shutdown"/>: the local services write what they hold and close.</summary>
    public static void Release(Engine engine)
    {
        LocalServices.Release(engine);
        engine.GetExtension<SaveTrace>()?.Dispose();
    }
}
