using Harvester.Desktop.Saves;
using Harvester.Game;
using Harvester.Game.Flow;
using Harvester.Platform;

namespace Harvester.Desktop.Tests.Window;

/// <summary>Which runs the speed check measures: the window's, with the clock its frames are timed by; never a headless one.</summary>
[Collection(WindowCollection.Name)]
public class FrameClockTests
{
    /// <summary>Runs the executable's game with the options <paramref name="args"/> gives for a fresh data directory.</summary>
    private static Engine RunGame(Func<string, string[]> args)
    {
        using var dir = new TemporaryDirectory();
        Engine? engine = null;
        var app = new HarvesterApp(new StoreSaveDumper())
        {
            Boot = e =>
            {
                engine = e;
                HarvesterGame.Boot(e);
            },
        };
        var error = new StringWriter();
        Assert.True(app.Run([.. args(dir.Path), "--data-dir", dir.Path], TextWriter.Null, error) == 0, error.ToString());
        return engine!;
    }

    [NeedsDisplayFact]
    public void The_window_hands_its_frame_clock_to_the_speed_check()
    {
        var engine = RunGame(dir => ["--screenshot", Path.Combine(dir, "shot.png"), "--frames", "30", "--width", "640", "--height", "360"]);
        Assert.NotNull(engine.ClockRates.FrameClock);
        Assert.True(engine.ClockRates.IsMeasuring);
        Assert.Null(engine.ClockRates.Detection);
    }

    [Fact]
    public void A_headless_run_is_not_measured()
    {
        var engine = RunGame(_ => ["--headless", "--max-sim-seconds", "120"]);
        Assert.Null(engine.ClockRates.FrameClock);
        Assert.False(engine.ClockRates.IsMeasuring);
    }
}
