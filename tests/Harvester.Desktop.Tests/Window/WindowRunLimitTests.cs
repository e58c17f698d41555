using Harvester.Desktop.Diagnostics;
using Harvester.Desktop.Saves;
using Harvester.Desktop.Tests.Fixtures;

namespace Harvester.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public class WindowRunLimitTests
{
    [NeedsDisplayFact]
    public void A_window_run_stops_after_its_simulated_seconds_like_a_headless_one()
    {
        using var temp = new TemporaryDirectory();
        FrameProbe? probe = null;
        // Paced at 60 frames a second as a level is; a minute and a half of frames at most, should the limit not hold.
        var boot = FrameProbe.Boot(p => probe = p, quitAfterFrames: 6000);
        var app = new HarvesterApp(new StoreSaveDumper())
        {
            Boot = engine =>
            {
                engine.Time.VSyncCount = 0;
                engine.Time.TargetFrameRate = 60;
                boot(engine);
            },
        };
        var error = new StringWriter();

        int code = app.Run(["--max-sim-seconds", "0.5", "--width", "640", "--height", "360", "--data-dir", temp.Path], TextWriter.Null, error);

        Assert.True(code == ExitCodes.Success, error.ToString());
        Assert.NotNull(probe);
        Assert.True(probe.QuittingCalled);
        string log = File.ReadAllText(temp.File(LogFile.FileName));
        var ended = System.Text.RegularExpressions.Regex.Match(log, @"Window run ended after ([0-9]+) frames \(([0-9.]+) simulated seconds\)\.");
        Assert.True(ended.Success, log);
        // Real frame times, each at most a tenth of a second: the limit is passed by less than one frame.
        Assert.InRange(double.Parse(ended.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 0.5, 0.6001);
        Assert.Equal(probe.Frames, int.Parse(ended.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.InRange(probe.Frames, 5, 5999);
    }
}
