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
        // Ten seconds of frames at most, should the limit not hold.
        var app = new HarvesterApp(new StoreSaveDumper()) { Boot = FrameProbe.Boot(p => probe = p, quitAfterFrames: 600) };
        var error = new StringWriter();

        int code = app.Run(["--max-sim-seconds", "0.5", "--width", "640", "--height", "360", "--data-dir", temp.Path], TextWriter.Null, error);

        Assert.True(code == ExitCodes.Success, error.ToString());
        Assert.NotNull(probe);
        Assert.True(probe.QuittingCalled);
        Assert.InRange(probe.Frames, 5, 599); // real frame times: at most a tenth of a second each
        Assert.Matches(@"Window run ended after [0-9]+ frames \(0\.5[0-9]* simulated seconds\)\.", File.ReadAllText(temp.File(LogFile.FileName)));
    }
}
