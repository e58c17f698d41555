/*
 * Runs the desktop application headless and in process, and checks which services reach the engine
 * and how they behave at the end of a run. Two tests hand HarvesterApp a Boot delegate, through
 * which they capture the engine or add objects, and look at the outcome once Run has returned. The
 * third leaves the application out and loads scenes in a ServicesWorld. Each test works in its own
 * temporary data directory, so settings, logs and events do not leak between tests.
 */
using Harvester.Desktop.Diagnostics;
using Harvester.Desktop.Saves;
using Harvester.Desktop.Services;
using Harvester.Desktop.Services.Ads;
using Harvester.Desktop.Services.Analytics;
using Harvester.Desktop.Services.Events;
using Harvester.Desktop.Tests.Fixtures;
using Harvester.Game;
using Harvester.Platform;
using Harvester.Platform.Scenes;
using Harvester.Platform.Services;

namespace Harvester.Desktop.Tests.Services;

public class LocalServicesWiringTests
{
    /// <summary>Reports from its quitting hook, which may run after the services' own.</summary>
    private sealed class QuitReporter : Component
    {
        protected override void Quitting() => Engine.Services.Analytics.DesignEvent("said_at_quit");
    }

    [Fact]
    public void A_headless_run_gets_the_local_services_and_the_keys_from_its_settings()
    {
        using var temp = new TemporaryDirectory();
        File.WriteAllText(temp.File("settings.json"), """{ "attributionAppId": "id.from.file", "adAppKey": "from-file" }""");
        // The ad key stands in both the file and the environment, and from-env is expected below,
        // so the environment wins. The attribution id is only in the file, so it must come through
        // unchanged. HOME points into the temporary directory, so a lookup through this delegate
        // does not give the user's own.
        var environment = new Dictionary<string, string> { ["HARVESTER_AD_APP_KEY"] = "from-env", ["HOME"] = temp.Path };
        Engine? engine = null;
        var app = new HarvesterApp(new StoreSaveDumper(), name => environment.GetValueOrDefault(name))
        {
            Boot = FrameProbe.Boot(p => engine = p.Engine, quitAfterFrames: 3),
        };

        int code = app.Run(["--headless", "--data-dir", temp.Path, "--network", "offline", "--ads", "fail"], TextWriter.Null, TextWriter.Null);

        Assert.Equal(ExitCodes.Success, code);
        Assert.NotNull(engine);
        var settings = engine.Game.Settings;
        Assert.Equal("from-env", settings.AdAppKey);
        Assert.Equal("id.from.file", settings.AttributionAppId);
        Assert.Equal("", settings.AttributionDevKey);
        Assert.IsType<LocalAdService>(engine.Services.Ads);
        Assert.IsType<LocalAnalyticsService>(engine.Services.Analytics);
        Assert.Equal(NetworkReachability.NotReachable, engine.Services.Network.Reachability);
        // Offline sends nothing, whoever asks: no request can reach the network.
        Assert.IsType<NoHttpClient>(engine.Services.Http);
    }

    [Fact]
    public void Events_sent_while_the_game_quits_are_in_the_file_when_the_run_returns()
    {
        using var temp = new TemporaryDirectory();
        var app = new HarvesterApp(new StoreSaveDumper())
        {
            Boot = engine =>
            {
                FrameProbe.Boot(_ => { }, quitAfterFrames: 2)(engine);
                // The reporter is added beside the probe that ends the run after 2 frames, so its
                // quitting hook fires during shutdown.
                engine.CreateObject("Quit Reporter").AddComponent<QuitReporter>();
            },
        };

        int code = app.Run(["--headless", "--data-dir", temp.Path], TextWriter.Null, TextWriter.Null);

        Assert.Equal(ExitCodes.Success, code);
        // Single fails both when the late event is lost and when anything else was written.
        var line = Assert.Single(ServicesWorld.ReadLines(temp.File(EventSink.FileName)));
        Assert.Equal("said_at_quit", line.GetProperty("name").GetString());
        Assert.DoesNotContain("after the services shut down", File.ReadAllText(temp.File(LogFile.FileName)));
    }

    [Fact]
    public void The_services_object_survives_scene_loads()
    {
        using var world = new ServicesWorld();
        world.Engine.Scenes.Add(5, "A", e => e.CreateObject("a"));
        world.Engine.Scenes.Add(6, "B", e => e.CreateObject("b"));

        // Two loads make the object outlive both the entry to A and the change from A to B.
        world.Engine.LoadSceneNow(5);
        world.Engine.LoadSceneNow(6);

        Assert.NotNull(world.Engine.Objects.FindByName(LocalServicesDriver.ObjectName));
    }
}
