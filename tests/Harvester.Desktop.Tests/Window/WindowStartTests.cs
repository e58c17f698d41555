using Harvester.Desktop.Saves;
using Harvester.Desktop.Tests.Fixtures;

namespace Harvester.Desktop.Tests.Window;

/// <summary>The engine is built on a worker thread while the window opens: its failure still ends the run cleanly.</summary>
[Collection(WindowCollection.Name)]
public class WindowStartTests
{
    [NeedsDisplayFact]
    public void An_engine_that_fails_to_build_while_the_window_opens_ends_the_run_with_its_error()
    {
        using var temp = new TemporaryDirectory();
        // Reading the service settings is part of building the engine; here it throws on the worker thread.
        var app = new HarvesterApp(new StoreSaveDumper(), name => name.StartsWith("HARVESTER_", StringComparison.Ordinal)
            ? throw new InvalidOperationException("settings unreadable") : null);
        var error = new StringWriter();

        var run = Task.Run(() => app.Run(["--screenshot", temp.File("shot.png"), "--frames", "2", "--width", "320", "--height", "180", "--data-dir", temp.Path],
            TextWriter.Null, error));

        Assert.True(run.Wait(TimeSpan.FromSeconds(60)), "the run did not end");
        Assert.Equal(ExitCodes.Failure, run.Result);
        Assert.Contains("settings unreadable", error.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(temp.File("shot.png")));
        Assert.Contains("settings unreadable", File.ReadAllText(temp.File("harvester.log")), StringComparison.Ordinal);
    }
}
